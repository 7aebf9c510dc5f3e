using System.Numerics;
using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>
/// Reads the window's input once a frame into a <see cref="DesktopInputQueue"/> and feeds it to
/// <see cref="Input"/>: keys from the window library's queue of presses (so a key pressed and released
/// within one frame still goes down and up), mouse buttons from the X server's raw events where it has
/// them (else from the polled state), then the pointer, the wheel and typed text.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();
    private static readonly int[] SlotOfKey = BuildSlots();
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly bool[] _keyHeld = new bool[Keys.Length];
    private readonly bool[] _buttonHeld = new bool[Buttons.Length];
    private readonly DesktopInputQueue _queue = new();
    private readonly X11Events? _x11 = X11Events.TryOpen();

    public void Poll(int windowHeight)
    {
        var mouse = Raylib.GetMousePosition();
        // The window's origin is its top left; the engine's is the bottom left.
        Input.FeedMousePosition(new Vector2(mouse.X, windowHeight - mouse.Y));
        _x11?.Drain(_queue, Raylib.IsCursorOnScreen());
        if (_x11 is not { ReadsButtons: true })
            PollButtons();
        ReadKeys();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            _queue.EnqueueText(c);
        // The window library counts the wheel in notches, up and right positive.
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            _queue.EnqueueScroll(wheel);
        _queue.FeedInput();
    }

    /// <summary>
    /// Watches the window's exposures, once the window exists. False when they cannot be watched (no connection of
    /// our own, or the window was not found): the caller then cannot tell when the picture was lost.
    /// </summary>
    public bool WatchWindow() => _x11?.WatchWindowOfProcess() ?? false;

    /// <summary>True once after the window's picture was lost and must be shown again.</summary>
    public bool TakeExposure() => _x11?.TakeExposure() ?? false;

    /// <summary>
    /// Sleeps up to <paramref name="timeout"/>, waking early (true) when a button, wheel or key event arrives (with
    /// the X input extension) or the window's picture was lost.
    /// </summary>
    public bool WaitForInput(TimeSpan timeout)
    {
        if (_x11 is not null)
            return _x11.WaitForInput(timeout);
        // Without a connection of our own there is nothing to wake on: the frame comes on time.
        if (timeout > TimeSpan.Zero)
            Thread.Sleep(timeout);
        return false;
    }

    private void PollButtons()
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i]);
            if (down == _buttonHeld[i])
                continue;
            _buttonHeld[i] = down;
            _queue.EnqueueMouseButton(i, down);
        }
    }

    private void ReadKeys()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var slot = (uint)key < (uint)SlotOfKey.Length ? SlotOfKey[key] : -1;
            if (slot < 0)
                continue;
            // Pressed again before the frame saw it let go.
            if (_keyHeld[slot])
                _queue.EnqueueKey(Keys[slot].Code, false);
            Press(slot);
        }
        // What the queue of presses does not tell: releases, and presses it had no room for.
        for (var i = 0; i < Keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(Keys[i].Key);
            if (down && !_keyHeld[i])
                Press(i);
            else if (!down && _keyHeld[i])
            {
                _keyHeld[i] = false;
                _queue.EnqueueKey(Keys[i].Code, false);
            }
        }
    }

    private void Press(int slot)
    {
        _keyHeld[slot] = true;
        var code = Keys[slot].Code;
        _queue.EnqueueKey(code, true);
        if (code == KeyCode.Backspace)
            _queue.EnqueueText('\b');
        else if (code == KeyCode.Return)
            _queue.EnqueueText('\n');
    }

    public void Dispose() => _x11?.Dispose();

    private static int[] BuildSlots()
    {
        var slots = new int[512];
        Array.Fill(slots, -1);
        for (var i = 0; i < Keys.Length; i++)
            slots[(int)Keys[i].Key] = i;
        return slots;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
