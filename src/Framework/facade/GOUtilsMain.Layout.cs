using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Sizes the object along one axis to its content now: its layout group of that axis (vertical or horizontal)
    /// first arranges the children, then its <see cref="ContentSizeFitter"/> (added when missing) takes the size they
    /// report. A <paramref name="fitMode"/> of -1 keeps the fitter's mode, 0 and 1 choose unconstrained and minimum
    /// size, any other value preferred size.
    /// </summary>
    public static void LayoutContentSize(SceneObject? obj, bool isVertical, int fitMode)
    {
        if (!obj.IsAlive())
            return;
        if (isVertical)
        {
            if (obj.GetComponent<VerticalLayoutGroup>() is { } column)
            {
                column.CalculateLayoutInputVertical();
                column.SetLayoutVertical();
            }
        }
        else if (obj.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.CalculateLayoutInputHorizontal();
            row.SetLayoutHorizontal();
        }
        var fitter = obj.GetComponent<ContentSizeFitter>() ?? obj.AddComponent<ContentSizeFitter>();
        if (fitMode != -1)
        {
            var mode = fitMode is 0 or 1 ? (ContentSizeFitter.FitMode)fitMode : ContentSizeFitter.FitMode.PreferredSize;
            if (isVertical)
                fitter.verticalFit = mode;
            else
                fitter.horizontalFit = mode;
        }
        if (isVertical)
            fitter.SetLayoutVertical();
        else
            fitter.SetLayoutHorizontal();
    }

    /// <summary>The object's <see cref="UIContentSizeFitter"/> recomputes and applies its size; none is added.</summary>
    public static void LayoutUIContentSize(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UIContentSizeFitter>() is { } fitter)
            fitter.SetLayout();
    }

    /// <summary>
    /// Sets one size of the object's <see cref="LayoutElement"/> (none is added): 1 minimum width, 2 minimum height,
    /// 3 preferred width, 4 preferred height, 5 flexible width, 6 flexible height; other kinds do nothing.
    /// </summary>
    public static void LayoutElementSize(SceneObject? obj, int type, float size)
    {
        if (!obj.IsAlive() || obj.GetComponent<LayoutElement>() is not { } element)
            return;
        switch (type)
        {
            case 1:
                element.minWidth = size;
                break;
            case 2:
                element.minHeight = size;
                break;
            case 3:
                element.preferredWidth = size;
                break;
            case 4:
                element.preferredHeight = size;
                break;
            case 5:
                element.flexibleWidth = size;
                break;
            case 6:
                element.flexibleHeight = size;
                break;
        }
    }
}
