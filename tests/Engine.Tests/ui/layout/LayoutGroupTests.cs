/*
 * Checks the sizes and positions that horizontal, vertical and grid layout groups give their
 * children, and how fitters and layout elements feed into them. Most tests build a group on a
 * PointerCanvas, add children, step the host so the frame's layout phase runs, and read the result
 * through InParent. Two tests bypass that phase, one with an immediate rebuild and one by calling
 * the vertical pass directly. Y grows upwards, so the first item of a column has the largest y.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.layout;

[Collection(EngineCollection.Name)]
public sealed class LayoutGroupTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    // A child's rect in its parent's space (parents here have their pivot at the lower left).
    private static Rect InParent(RectTransform child)
    {
        // The rect is measured from the child's own pivot, so adding the local position gives
        // parent coordinates whatever that pivot is.
        var r = child.rect;
        return new Rect(child.LocalPosition.X + r.X, child.LocalPosition.Y + r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Adds a child whose LayoutElement carries only the values passed in; a negative value counts
    /// as not given. The child starts 10 by 10, which is the size it keeps on an axis the group
    /// does not control.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float minW = -1, float prefW = -1, float flexW = -1, float prefH = -1, float flexH = -1)
    {
        var rt = PointerCanvas.AddRect(name, parent, 0, 0, 10, 10, typeof(LayoutElement));
        var e = rt.SceneObject.GetComponent<LayoutElement>()!;
        e.minWidth = minW;
        e.preferredWidth = prefW;
        e.flexibleWidth = flexW;
        e.preferredHeight = prefH;
        e.flexibleHeight = flexH;
        return rt;
    }

    [Theory]
    // width, alignment, force expand, reverse → a.x, a.width, b.x, b.width
    [InlineData(300, TextAnchor.UpperLeft, false, false, 10, 100, 120, 170)]
    [InlineData(150, TextAnchor.UpperLeft, false, false, 10, 60, 80, 60)]
    [InlineData(300, TextAnchor.UpperLeft, true, false, 10, 135, 155, 135)]
    [InlineData(300, TextAnchor.UpperLeft, false, true, 190, 100, 10, 170)]
    [InlineData(100, TextAnchor.UpperLeft, false, false, 10, 50, 70, 50)]
    public void Horizontal_group_gives_min_then_preferred_then_flexible_space(float width, TextAnchor alignment, bool forceExpand, bool reverse,
        float ax, float aw, float bx, float bw)
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, width, 100, typeof(HorizontalLayoutGroup));
        var h = group.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        // Padding and spacing use up 30, so a 300-wide group has 270 to share. The preferred
        // widths take 200 and the remaining 70 goes to b, the only flexible child, giving 100 and
        // 170. At 150 there is 120, a fifth of the way from the minimum total 100 to the preferred
        // 200, so each child gets 50 + 0.2·50 = 60. At 100 only 70 is left, yet both keep their
        // minimum of 50 and b ends at 120, past the group's edge.
        h.padding = new RectOffset(10, 10, 10, 10);
        h.spacing = 10;
        h.childAlignment = alignment;
        // Forced expansion makes a flexible as well, so the spare 70 is split into 35 each and
        // both become 135 wide.
        h.childForceExpandWidth = forceExpand;
        h.childForceExpandHeight = false;
        // Reversal places b first, at 10, and a after it at 10 + 170 + 10 = 190. The widths do not
        // change.
        h.reverseArrangement = reverse;
        var a = Child(group, "a", minW: 50, prefW: 100, prefH: 40);
        var b = Child(group, "b", minW: 50, prefW: 100, flexW: 1, flexH: 1);

        _ui.Host.Step();

        // Across the row: a keeps its preferred 40 at the top padding, flexible b fills the inner 80.
        Assert.Equal(new Rect(ax, 50, aw, 40), InParent(a));
        Assert.Equal(new Rect(bx, 10, bw, 80), InParent(b));
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, false, 95, 50, 155, 50)]
    [InlineData(TextAnchor.LowerRight, false, 180, 50, 240, 50)]
    [InlineData(TextAnchor.MiddleCenter, true, 10, 135, 155, 135)]
    public void Horizontal_group_without_flexible_children_aligns_the_row(TextAnchor alignment, bool forceExpand, float ax, float aw, float bx, float bw)
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 300, 100, typeof(HorizontalLayoutGroup));
        var h = group.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        h.padding = new RectOffset(10, 10, 10, 10);
        h.spacing = 10;
        // The row needs 50 + 10 + 50 = 110 of the 280 inside the padding, leaving 170. Centring
        // puts half of that before a, so it starts at 10 + 85 = 95; right alignment puts all of it
        // there, giving 180. With forced expansion the children absorb the 170, 85 each, and
        // alignment has nothing left to shift.
        h.childAlignment = alignment;
        h.childForceExpandWidth = forceExpand;
        h.childControlHeight = false;
        var a = Child(group, "a", prefW: 50);
        var b = Child(group, "b", prefW: 50);

        _ui.Host.Step();

        Assert.Equal(ax, InParent(a).X, 3);
        Assert.Equal(aw, InParent(a).Width, 3);
        Assert.Equal(bx, InParent(b).X, 3);
        Assert.Equal(bw, InParent(b).Width, 3);
        // Height is not controlled: the 10-unit-high children keep their size, aligned in the 80 inner height.
        var expectedY = alignment == TextAnchor.LowerRight ? 10 : 45;
        // The lower alignment rests on the bottom padding at 10, and the middle one sits at 10 +
        // (80 - 10) / 2 = 45.
        Assert.Equal(new Rect(ax, expectedY, aw, 10), InParent(a));
    }

    [Fact]
    public void Vertical_group_with_fitter_stacks_from_the_top_and_takes_its_preferred_height()
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 100, 300, typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        var v = group.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        v.padding = new RectOffset(0, 0, 10, 10);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        group.SceneObject.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(group, "a", prefH: 30);
        var b = Child(group, "b", prefH: 40);

        _ui.Host.Step();

        // Preferred height is 10 + 30 + 5 + 40 + 10 = 95. The children are placed in that fitted
        // height, not the initial 300: a starts at 95 - 10 - 30 = 55 and b at 55 - 5 - 40 = 10.
        Assert.Equal(95, group.rect.Height, 3);
        Assert.Equal(new Rect(0, 55, 100, 30), InParent(a));
        Assert.Equal(new Rect(0, 10, 100, 40), InParent(b));
    }

    [Theory]
    // group → its preferred height and the late child's bottom and height in the 300-high group
    [InlineData(typeof(VerticalLayoutGroup), 60, 240, 30)]
    [InlineData(typeof(HorizontalLayoutGroup), 30, 270, 30)]
    [InlineData(typeof(GridLayoutGroup), 60, 240, 30)]
    public void A_vertical_pass_run_on_its_own_counts_a_child_activated_since_the_last_layout(Type groupType, float preferredHeight,
        float lateY, float lateHeight)
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 100, 300, groupType);
        var layout = (LayoutGroup)group.SceneObject.GetComponent(groupType)!;
        // Without this the column would share the spare 240 units of height among its children
        // instead of leaving them at 30.
        if (layout is HorizontalOrVerticalLayoutGroup line)
            line.childForceExpandHeight = false;
        if (layout is GridLayoutGroup grid)
        {
            grid.cellSize = new Vector2(100, 30);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            // With one column the number of rows equals the number of active children, so a second
            // child raises the preferred height from 30 to 60.
            grid.constraintCount = 1;
        }
        Child(group, "a", prefH: 30);
        var late = Child(group, "late", prefH: 30);
        late.SceneObject.SetActive(false);
        // This layout runs while the late child is inactive, so whatever the group remembers from
        // it covers only a.
        _ui.Host.Step();

        // Outside the frame's layout phase, with no horizontal pass first.
        late.SceneObject.SetActive(true);
        // The vertical pass has to gather the children itself here. The horizontal group prefers
        // 30 with or without the late child, so for that row the proof is the child's placement:
        // 30 high at 300 - 30 = 270.
        layout.CalculateLayoutInputVertical();
        layout.SetLayoutVertical();

        Assert.Equal(preferredHeight, layout.preferredHeight, 3);
        Assert.Equal((lateY, lateHeight), (InParent(late).Y, InParent(late).Height));
    }

    [Fact]
    public void Changing_a_layout_element_lays_the_group_out_again_next_frame()
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 300, 100, typeof(HorizontalLayoutGroup));
        group.SceneObject.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = false;
        var a = Child(group, "a", prefW: 50);
        var b = Child(group, "b", prefW: 50);
        _ui.Host.Step();
        Assert.Equal(50, InParent(b).X, 3);

        // Setting the property is all the test does; no rebuild is requested. Because b directly
        // follows a, its x shows a's current width, and it drops to 0 once a is ignored.
        a.SceneObject.GetComponent<LayoutElement>()!.preferredWidth = 80;
        _ui.Host.Step();
        Assert.Equal(80, InParent(b).X, 3);

        a.SceneObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        _ui.Host.Step();
        Assert.Equal(0, InParent(b).X, 3);
    }

    [Theory]
    // constraint, count, start corner, start axis → expected lower-left corner of children 0 and 4
    [InlineData(GridLayoutGroup.Constraint.Flexible, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 0, 150, 0, -70)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 220, 40, 110, 150)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 0, 150, 220, 150)]
    public void Grid_places_cells_from_the_start_corner_along_the_start_axis(GridLayoutGroup.Constraint constraint, int constraintCount,
        GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, float x0, float y0, float x4, float y4)
    {
        var group = PointerCanvas.AddRect("grid", _ui.Canvas.Transform, 0, 0, 250, 250, typeof(GridLayoutGroup));
        var grid = group.SceneObject.GetComponent<GridLayoutGroup>()!;
        // Cells repeat every 110 units. In the flexible row two columns fit into 250 and the count
        // of 2 is not what decides; child 4 opens the third row at 150 - 220 = -70, below the
        // group. In the lower-right row the three by two block still hangs from the upper left,
        // and only the filling order is mirrored: child 0 takes column 2 of the lower row, (220,
        // 40), and child 4 the middle of the upper row. Filling vertically with two rows puts
        // child 4 at the top of the third column.
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        grid.constraintCount = constraintCount;
        grid.startCorner = corner;
        grid.startAxis = axis;
        var cells = new RectTransform[5];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = PointerCanvas.AddRect("cell" + i, group, 0, 0, 10, 10);

        _ui.Host.Step();

        Assert.Equal(new Rect(x0, y0, 100, 100), InParent(cells[0]));
        Assert.Equal(new Rect(x4, y4, 100, 100), InParent(cells[4]));
    }

    [Fact]
    public void Grid_reports_its_preferred_size_to_a_fitter()
    {
        var group = PointerCanvas.AddRect("grid", _ui.Canvas.Transform, 0, 0, 10, 10, typeof(GridLayoutGroup), typeof(ContentSizeFitter));
        var grid = group.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(40, 20);
        grid.spacing = new Vector2(5, 5);
        grid.padding = new RectOffset(1, 2, 3, 4);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var fitter = group.SceneObject.GetComponent<ContentSizeFitter>()!;
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter asks for the minimum height here, and the grid's minimum must also cover all
        // three rows that seven cells need in three columns.
        fitter.verticalFit = ContentSizeFitter.FitMode.MinSize;
        for (var i = 0; i < 7; i++)
            PointerCanvas.AddRect("cell" + i, group, 0, 0, 10, 10);

        // Rebuilds at once, so the size is checked without running a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // 3 columns: 3 + 3·40 + 2·5 = 133 wide; 3 rows: 7 + 3·20 + 2·5 = 77 high.
        Assert.Equal(new Vector2(133, 77), group.rect.Size);
    }

    [Theory]
    [InlineData(1, 50, 1, 30, 50)]
    [InlineData(1, 50, 2, 30, 30)]
    [InlineData(1, 50, 2, -1, 50)]
    [InlineData(3, -1, 2, -1, 0)]
    public void Highest_priority_layout_element_answers_and_ties_take_the_largest(int p1, float v1, int p2, float v2, float expected)
    {
        // Two elements on one object compete. At equal priority the larger 50 wins; at a higher
        // priority 30 wins although it is smaller. A negative value gives no answer, so the lower
        // priority's 50 is used, and if neither answers the result is 0.
        var rt = PointerCanvas.AddRect("e", _ui.Canvas.Transform, 0, 0, 10, 10, typeof(LayoutElement), typeof(LayoutElement));
        var elements = rt.SceneObject.GetComponents<LayoutElement>();
        elements[0].layoutPriority = p1;
        elements[0].preferredWidth = v1;
        elements[1].layoutPriority = p2;
        elements[1].preferredWidth = v2;

        Assert.Equal(expected, LayoutUtility.GetPreferredWidth(rt));
    }
}
