/*
 * Turns the layout elements on one rect into a single number per size property. The axis methods
 * pick width or height, those getters pass a property reader to GetLayoutProperty, and one scan of
 * the object's component list finds the winner. Nothing is cached between calls, so each query
 * reads the elements' current values; values an element computes in its CalculateLayoutInput
 * methods must be up to date beforehand.
 */
namespace GameEngine.UI;

/// <summary>
/// Reads the sizes a rect reports to layout: among its enabled layout elements the highest
/// <see cref="ILayoutElement.layoutPriority"/> wins, ties take the largest value, and a negative value
/// means "no opinion". The preferred size is never below the min size.
/// </summary>
public static class LayoutUtility
{
    private static readonly Func<ILayoutElement, float> MinWidth = static e => e.minWidth;
    private static readonly Func<ILayoutElement, float> PreferredWidth = static e => e.preferredWidth;
    private static readonly Func<ILayoutElement, float> FlexibleWidth = static e => e.flexibleWidth;
    private static readonly Func<ILayoutElement, float> MinHeight = static e => e.minHeight;
    private static readonly Func<ILayoutElement, float> PreferredHeight = static e => e.preferredHeight;
    private static readonly Func<ILayoutElement, float> FlexibleHeight = static e => e.flexibleHeight;

    /// <summary>
    /// Axis 0 is width; any other value is read as height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, MinWidth, 0);

    /// <summary>
    /// Min and preferred are scanned separately because different elements may win each: a min of
    /// 50 and a preferred of 30 give 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetLayoutProperty(rect, MinWidth, 0), GetLayoutProperty(rect, PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetLayoutProperty(rect, MinHeight, 0), GetLayoutProperty(rect, PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, FlexibleHeight, 0);

    /// <summary>The winning value of <paramref name="property"/> among the rect's enabled layout elements, or <paramref name="defaultValue"/>.</summary>
    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        ArgumentNullException.ThrowIfNull(property);
        source = null;
        // A null or destroyed rect gives 0, not the default value, and leaves the source null.
        if (!rect.IsAlive())
            return 0;
        var result = defaultValue;
        var maxPriority = int.MinValue;
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Only a Behaviour can be ruled out as disabled; a layout element of another component
            // type takes part regardless.
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { IsActiveAndEnabled: false })
                continue;
            var priority = element.layoutPriority;
            if (priority < maxPriority)
                continue;
            var value = property(element);
            // Skipped before maxPriority is raised, so an element without an opinion can't block
            // lower ones: priority 5 with -1 and priority 1 with 40 give 40 in either order.
            if (value < 0)
                continue;
            // A higher priority replaces the result even with a smaller value, the default
            // included.
            if (priority > maxPriority)
            {
                result = value;
                maxPriority = priority;
                source = element;
            }
            else if (value > result)
            {
                result = value;
                source = element;
            }
        }
        return result;
    }
}
