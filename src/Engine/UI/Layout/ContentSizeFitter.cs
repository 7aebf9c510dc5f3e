/*
 * Drives a rect's own width and height from the sizes its layout elements report. Enabling, a
 * changed fit mode and a change of the rect's dimensions each ask for a rebuild through SetDirty.
 * The two SetLayout methods then do the work in Fit, one axis each, so the axes can use different
 * modes.
 */
namespace GameEngine.UI;

/// <summary>Sizes its own rect, per axis, to the min or preferred size its layout elements report.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [Serialized]
    private FitMode _horizontalFit = FitMode.Unconstrained;
    [Serialized]
    private FitMode _verticalFit = FitMode.Unconstrained;

    /// <summary>Which reported size an axis takes.</summary>
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value)
                return;
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value)
                return;
            _verticalFit = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    public virtual void SetLayoutHorizontal() => Fit(0);

    public virtual void SetLayoutVertical() => Fit(1);

    protected override void Awake() => UIObjects.EnsureRectTransform(SceneObject);

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Marks the rect directly, because SetDirty drops requests from a component that is not active
    /// and enabled. A destroyed object is skipped, since rectTransform would try to ensure a
    /// RectTransform on it.
    /// </summary>
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected void SetDirty()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis is left entirely alone, so its size stays whatever anchors or a
        // parent gave it.
        if (mode == FitMode.Unconstrained)
            return;
        var rect = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
