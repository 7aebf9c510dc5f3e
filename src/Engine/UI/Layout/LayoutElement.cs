/*
 * Holds fixed layout sizes for one object and reports them as stored, with no calculation of its
 * own. Property setters go through Set, which ignores unchanged values and otherwise calls
 * SetDirty to mark the rect for a rebuild. Enabling, disabling and moving to another parent mark
 * it as well.
 */
namespace GameEngine.UI;

/// <summary>
/// Overrides the sizes its object reports to layout (a negative value leaves a size to the other
/// elements), or takes the object out of its parent's layout with <see cref="ignoreLayout"/>.
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Serialized]
    private bool _ignoreLayout;
    [Serialized]
    private float _minWidth = -1;
    [Serialized]
    private float _minHeight = -1;
    [Serialized]
    private float _preferredWidth = -1;
    [Serialized]
    private float _preferredHeight = -1;
    [Serialized]
    private float _flexibleWidth = -1;
    [Serialized]
    private float _flexibleHeight = -1;
    /// <summary>
    /// Starts above the 0 that LayoutGroup reports as its priority.
    /// </summary>
    [Serialized]
    private int _layoutPriority = 1;

    public virtual bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public virtual float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public virtual float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public virtual float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public virtual float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public virtual float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public virtual float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public virtual int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>
    /// Empty because the sizes are plain stored values; the interface still requires both
    /// calculation methods.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected override void Awake() => UIObjects.EnsureRectTransform(SceneObject);

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Works while the component is being disabled because SetDirty tests the object's active
    /// state, not the component's.
    /// </summary>
    protected override void OnDisable() => SetDirty();

    protected override void OnTransformParentChanged() => SetDirty();

    protected void SetDirty()
    {
        // The destroyed test comes first, so that SceneObject is not touched on a destroyed
        // component.
        if (!IsDestroyed && SceneObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        // The field must hold the new value before the rebuild is requested, so that layout reads
        // the new size.
        field = value;
        SetDirty();
    }
}
