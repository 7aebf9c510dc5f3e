using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// The state of one pointer (a mouse button or a touch) as the event system tracks it from press to
/// release. Every member is writable: code may hand the drag to another object, reset the press
/// position or clear the dragging flag, and the event system carries on from what it finds.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>Mouse button of the pointer.</summary>
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    /// <summary>What the button did this frame.</summary>
    public enum FramePressState
    {
        Pressed,
        Released,
        PressedAndReleased,
        NotChanged,
    }

    public int pointerId { get; set; }

    /// <summary>The object the pointer is over (the topmost hit).</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press: the first up the hierarchy that handles down, or click.</summary>
    public SceneObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value))
                return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object pressed before the current one (click counting compares with it).</summary>
    public SceneObject? lastPress { get; private set; }

    /// <summary>The object hit at press time, whether or not it handles the press.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside, from the entered object up to where entering stopped.</summary>
    public List<SceneObject> hovered { get; } = new();

    /// <summary>True from a press until it turns into a drag or ends; a release then clicks.</summary>
    public bool eligibleForClick { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>The wheel's movement this frame in notches (<see cref="Input.mouseScrollDelta"/>): up and right positive.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>Presses on the same object, each within the click interval of the one before.</summary>
    public int clickCount { get; set; }

    /// <summary>When false, a drag begins on the first movement instead of past the threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} {button} at {position} press {pointerPress?.Name ?? "-"} drag {pointerDrag?.Name ?? "-"} dragging {dragging} clicks {clickCount}";
}
