using System.Numerics;

namespace GameEngine;

/// <summary>
/// Input state of the current frame, fed by the host (or a test) between frames and latched at the start
/// of each frame: a press and release that both arrive between two frames still report down and up.
/// Positions are in screen pixels with the origin at the bottom left. The left mouse button also
/// appears as touch 0. Every button change of a frame is also kept in the order it was fed
/// (<see cref="GetMouseButtonTransition"/>), so two clicks inside one frame stay two clicks.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;
    private static readonly bool[] MouseHeld = new bool[MouseButtons];
    private static readonly bool[] MouseDownPending = new bool[MouseButtons];
    private static readonly bool[] MouseUpPending = new bool[MouseButtons];
    private static readonly bool[] MouseDown = new bool[MouseButtons];
    private static readonly bool[] MouseUp = new bool[MouseButtons];
    private static readonly List<MouseButtonTransition> MouseTransitionsPending = new();
    private static readonly List<MouseButtonTransition> MouseTransitions = new();
    private static readonly HashSet<KeyCode> KeysHeld = new();
    private static readonly HashSet<KeyCode> KeysDownPending = new();
    private static readonly HashSet<KeyCode> KeysUpPending = new();
    private static readonly HashSet<KeyCode> KeysDown = new();
    private static readonly HashSet<KeyCode> KeysUp = new();
    private static readonly System.Text.StringBuilder TypedPending = new();
    private static Vector2 _pendingMouse;
    private static Vector2 _previousMouse;
    private static Vector2 _scrollPending;
    private static Touch _touch;
    private static bool _hasTouch;
    private static int _tapCount;

    static Input() => Engine.AddResetHandler(ResetState);

    public static Vector2 mousePosition { get; private set; }

    /// <summary>The wheel's movement since the last frame, in notches: up and right positive; a touchpad gives fractions.</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Text typed since the last frame (control characters: '\b' backspace, '\n' return).</summary>
    public static string inputString { get; private set; } = string.Empty;

    public static bool anyKey => KeysHeld.Count > 0 || MouseHeld[0] || MouseHeld[1] || MouseHeld[2];

    public static bool anyKeyDown => KeysDown.Count > 0 || MouseDown[0] || MouseDown[1] || MouseDown[2];

    public static bool mousePresent { get; set; } = true;

    public static int touchCount => _hasTouch ? 1 : 0;

    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && MouseHeld[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && MouseDown[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && MouseUp[button];

    /// <summary>How many button presses and releases this frame holds, all buttons together.</summary>
    public static int mouseButtonTransitionCount => MouseTransitions.Count;

    /// <summary>This frame's button changes in the order they happened; index below <see cref="mouseButtonTransitionCount"/>.</summary>
    public static MouseButtonTransition GetMouseButtonTransition(int index) => MouseTransitions[index];

    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);

    public static bool GetKeyUp(KeyCode key) => KeysUp.Contains(key);

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch with that index this frame.");
        return _touch;
    }

    // --- feeding, by hosts and tests ---

    public static void FeedMousePosition(Vector2 screenPosition) => _pendingMouse = screenPosition;

    public static void FeedMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtons)
            return;
        if (down == MouseHeld[button])
            return;
        if (down)
            MouseDownPending[button] = true;
        else
            MouseUpPending[button] = true;
        MouseHeld[button] = down;
        MouseTransitionsPending.Add(new MouseButtonTransition(button, down));
    }

    /// <summary>Adds a wheel movement in notches (up and right positive) to the next frame's <see cref="mouseScrollDelta"/>.</summary>
    public static void FeedScroll(Vector2 delta) => _scrollPending += delta;

    public static void FeedKey(KeyCode key, bool down)
    {
        if (down && KeysHeld.Add(key))
            KeysDownPending.Add(key);
        else if (!down && KeysHeld.Remove(key))
            KeysUpPending.Add(key);
    }

    public static void FeedText(string text) => TypedPending.Append(text);

    /// <summary>Latches what was fed since the last frame; the frame loop calls this at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        for (var i = 0; i < MouseButtons; i++)
        {
            MouseDown[i] = MouseDownPending[i];
            MouseUp[i] = MouseUpPending[i];
            MouseDownPending[i] = false;
            MouseUpPending[i] = false;
        }
        MouseTransitions.Clear();
        if (MouseTransitionsPending.Count > 0)
        {
            MouseTransitions.AddRange(MouseTransitionsPending);
            MouseTransitionsPending.Clear();
        }
        KeysDown.Clear();
        KeysUp.Clear();
        if (KeysDownPending.Count > 0)
        {
            KeysDown.UnionWith(KeysDownPending);
            KeysDownPending.Clear();
        }
        if (KeysUpPending.Count > 0)
        {
            KeysUp.UnionWith(KeysUpPending);
            KeysUpPending.Clear();
        }
        inputString = TypedPending.Length == 0 ? string.Empty : TypedPending.ToString();
        TypedPending.Clear();
        mouseScrollDelta = _scrollPending;
        _scrollPending = Vector2.Zero;
        _previousMouse = mousePosition;
        mousePosition = _pendingMouse;
        UpdateTouch();
    }

    private static void UpdateTouch()
    {
        var delta = mousePosition - _previousMouse;
        if (MouseDown[0])
        {
            _tapCount++;
            _touch = new Touch(0, mousePosition, Vector2.Zero, TouchPhase.Began, _tapCount);
            _hasTouch = true;
        }
        else if (MouseUp[0])
        {
            _touch = new Touch(0, mousePosition, delta, TouchPhase.Ended, _tapCount);
            _hasTouch = true;
        }
        else if (MouseHeld[0])
        {
            _touch = new Touch(0, mousePosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _tapCount);
            _hasTouch = true;
        }
        else
        {
            _hasTouch = false;
            _tapCount = 0;
        }
    }

    private static void ResetState()
    {
        Array.Clear(MouseHeld);
        Array.Clear(MouseDownPending);
        Array.Clear(MouseUpPending);
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        MouseTransitionsPending.Clear();
        MouseTransitions.Clear();
        KeysHeld.Clear();
        KeysDownPending.Clear();
        KeysUpPending.Clear();
        KeysDown.Clear();
        KeysUp.Clear();
        TypedPending.Clear();
        _pendingMouse = _previousMouse = _scrollPending = Vector2.Zero;
        mousePosition = mouseScrollDelta = Vector2.Zero;
        inputString = string.Empty;
        _hasTouch = false;
        _tapCount = 0;
    }
}
