using GameEngine.UI;

/// <summary>Sizes its rectangle along one axis to a base size plus the sizes of chosen children, at least a minimum.</summary>
public sealed class UIContentSizeFitter : Behaviour
{
    [Serialized] internal bool _isVertical = true;
    [Serialized] internal float _baseSize = -1f;
    [Serialized] internal float _minSize;
    [Serialized] internal List<SceneObject?> _sizeChildList = new();
    private RectTransform? _rectTransform;

    protected override void Awake()
    {
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is null)
            return;
        if (_baseSize == -1f)
            _baseSize = CalcSize(SceneObject);
    }

    public void SetLayout()
    {
        if (_rectTransform is null)
            return;
        var size = _baseSize;
        foreach (var child in _sizeChildList)
        {
            if (child.IsAlive())
                size += CalcSize(child);
        }
        _rectTransform.SetSizeWithCurrentAnchors(_isVertical ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, Math.Max(size, _minSize));
    }

    /// <summary>The size the object takes along the axis; <paramref name="maxSize"/> has no effect.</summary>
    public float CalcSize(SceneObject? obj, float maxSize = 0f)
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
            return 0f;
        var rect = obj.Transform as RectTransform;
        var text = obj.GetComponent<Text>();
        var size = 0f;
        if (FindGroup(obj) is { } group)
            size = GroupSize(obj, group);
        else if (text is null)
            return rect is null ? 0f : Along(rect.sizeDelta.X, rect.sizeDelta.Y);
        // A text counts with its rectangle, not its preferred size: designers size text boxes by hand.
        if (text is not null && rect is not null)
            size += Along(rect.rect.Width, rect.rect.Height);
        return size;
    }

    private HorizontalOrVerticalLayoutGroup? FindGroup(SceneObject obj) =>
        _isVertical ? obj.GetComponent<VerticalLayoutGroup>() : obj.GetComponent<HorizontalLayoutGroup>();

    private float GroupSize(SceneObject obj, HorizontalOrVerticalLayoutGroup group)
    {
        var size = (float)(_isVertical ? group.padding.vertical : group.padding.horizontal);
        if (group.spacing == 0f)
            return size;
        var transform = obj.Transform;
        var counted = 0;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            // The group's object is active here, so a child is active in the hierarchy exactly when it is active
            // itself; asking that also holds while the object wakes, before its children's state is refreshed.
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
                continue;
            var element = child.GetComponent<LayoutElement>();
            if (element is null || !element.ignoreLayout)
                counted++;
        }
        if (counted > 1)
            size += group.spacing * (counted - 1);
        return size;
    }

    private float Along(float width, float height) => _isVertical ? height : width;
}
