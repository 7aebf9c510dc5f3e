/*
 * Arranges children in a grid of equal cells. The two calculation methods collect the children
 * through the base class and report the group's sizes. SetLayoutHorizontal then gives each child
 * its cell size, and SetLayoutVertical derives the column and row counts and places the children
 * on both axes. The order matters: the flexible vertical calculation and the final placement read
 * the rect's current width, so the width must be settled first.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Lays children out in cells of one size, filling rows (or columns, by <see cref="startAxis"/>) from
/// <see cref="startCorner"/>. The count along the filled axis is as many cells as fit, or fixed by
/// <see cref="constraint"/>; the block of used cells is aligned by the child alignment.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    [Serialized]
    private Corner _startCorner = Corner.UpperLeft;
    [Serialized]
    private Axis _startAxis = Axis.Horizontal;
    [Serialized]
    private Vector2 _cellSize = new(100, 100);
    [Serialized]
    private Vector2 _spacing;
    [Serialized]
    private Constraint _constraint = Constraint.Flexible;
    [Serialized]
    private int _constraintCount = 2;

    /// <summary>The corner the first cell sits in.</summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    /// <summary>The axis filled first.</summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>What fixes the number of columns or rows.</summary>
    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    public Corner startCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public Axis startAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public Constraint constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>Columns or rows when the constraint fixes them; at least 1.</summary>
    public int constraintCount
    {
        // The setter raises zero and negative values to 1, because the layout methods divide by
        // this count.
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = rectChildren.Count;
        // Fixed columns give the count directly; fixed rows need the child count divided by the
        // rows, rounded up. The 0.001 keeps float error from pushing an exact quotient up by one:
        // 7 children in 3 rows give 2.333 and so 3 columns, while 6 in 3 rows stay at 2.
        if (_constraint == Constraint.FixedColumnCount)
            minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount)
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else
        {
            // A flexible grid can shrink to one column but prefers a roughly square block: 10
            // children have a root of 3.16, so 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        // Each column is counted with a gap after it, then the gap after the last is taken off: 3
        // columns of 100 with spacing 10 make 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        base.CalculateLayoutInputVertical();
        int minRows;
        var count = rectChildren.Count;
        if (_constraint == Constraint.FixedColumnCount)
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount)
            minRows = _constraintCount;
        else
        {
            // Uses the width the rect has now, so the row count is right only after the horizontal
            // layout has been applied. Adding one spacing makes up for the last cell having no
            // gap: 320 without padding gives 330 / 110 = 3 columns, and the 0.001 stops rounding
            // error from losing the third.
            var width = rectTransform.rect.Width;
            var cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        // Minimum and preferred height are the same, because the number of rows is already decided
        // here.
        var minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    // Sizes are set in the horizontal pass; positions of both axes in the vertical pass, once the width is final.
    public override void SetLayoutHorizontal()
    {
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var rect = children[i];
            // With both anchors at one point, sizeDelta is the child's actual size, so it can take
            // the cell size directly.
            rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
            rect.sizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        var count = children.Count;
        var size = rectTransform.rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            // Whole-number division rounded up: 7 children in 3 columns give 2 full rows and one
            // more for the remainder.
            cellCountX = _constraintCount;
            if (count > cellCountX)
                cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY)
                cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A step of zero or less cannot be divided into the width, so the axis counts as
            // unlimited; the clamps below cut it back to what the children use.
            cellCountX = _cellSize.X + _spacing.X <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        // Splits the corner number into a right flag (remainder) and a lower flag (quotient):
        // LowerLeft is 2, giving X 0 and Y 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            // The wrapping length stays at the full capacity, while the actual counts cover only
            // the block to be aligned. Two children in a row with room for 5 make a block 2 wide,
            // so centring centres those two.
            cellsPerMainAxis = cellCountX;
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            // A fixed row count is kept up to the number of children, even if rows stay empty: 4
            // children with 3 rows get 2 columns and fill 2 rows, yet the block is 3 rows tall.
            actualCellCountY = _constraint == Constraint.FixedRowCount
                ? Math.Min(cellCountY, count)
                : Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = _constraint == Constraint.FixedColumnCount
                ? Math.Min(cellCountX, count)
                : Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }

        // Padding is left out here because GetStartOffset adds it.
        var required = new Vector2(
            actualCellCountX * _cellSize.X + (actualCellCountX - 1) * _spacing.X,
            actualCellCountY * _cellSize.Y + (actualCellCountY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }
            // Mirrors the index inside the used block, so in 3 columns index 0 becomes 2 and
            // filling starts from the opposite edge.
            if (cornerX == 1)
                x = actualCellCountX - 1 - x;
            if (cornerY == 1)
                y = actualCellCountY - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
