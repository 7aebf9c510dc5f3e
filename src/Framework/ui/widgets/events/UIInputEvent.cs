using GameEngine.UI;

/// <summary>
/// Reports taps against a set of rectangles: when the primary pointer goes down, the hub fires
/// <see cref="UIEventType.OnEnter"/> for a tap inside any of them and <see cref="UIEventType.OnLeave"/> otherwise.
/// </summary>
public sealed class UIInputEvent : Behaviour
{
    private const string UICameraTag = "UICamera";

    [Serialized] private List<RectTransform> _interactableRects = new();
    [Serialized] private UIEvent? _uiEvent;
    private Camera? _uiCamera;

    public List<RectTransform> interactableRects => _interactableRects;

    public UIEvent? uiEvent
    {
        get => _uiEvent;
        set => _uiEvent = value;
    }

    protected override void OnEnable() => _uiCamera = Objects.FindWithTag(UICameraTag)?.GetComponent<Camera>();

    protected override void Update()
    {
        if (_interactableRects.Count == 0 || !Input.GetMouseButtonDown(0) || !_uiEvent.IsAlive())
            return;
        var position = Input.mousePosition;
        for (var i = 0; i < _interactableRects.Count; i++)
        {
            var rect = _interactableRects[i];
            if (rect.IsAlive() && RectTransformUtility.RectangleContainsScreenPoint(rect, position, _uiCamera))
            {
                _uiEvent.FireUIEvent(UIEventType.OnEnter);
                return;
            }
        }
        _uiEvent.FireUIEvent(UIEventType.OnLeave);
    }
}
