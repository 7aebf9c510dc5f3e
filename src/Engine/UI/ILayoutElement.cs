namespace GameEngine.UI;

/// <summary>
/// Sizes an element reports to the layout that places it. Inputs are calculated horizontally for
/// children before parents, then vertically the same way, so a height may depend on a width.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several layout elements on one object, the highest priority answers.</summary>
    int layoutPriority { get; }
}
