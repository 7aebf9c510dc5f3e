/*
 * Drives the shared base as a row: axis 0 handles widths and axis 1 heights, with isVertical false
 * for both.
 */
namespace GameEngine.UI;

/// <summary>Lays its children out left to right in one row.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical()
    {
        base.CalculateLayoutInputVertical();
        CalcAlongAxis(1, isVertical: false);
    }

    /// <summary>
    /// A layout pass sets widths here before calculating heights, so heights can depend on final
    /// widths.
    /// </summary>
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}
