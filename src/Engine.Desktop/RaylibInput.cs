/*
 * Passes the window's mouse and keyboard state to the static Input class: pointer, buttons and
 * wheel first, then key changes, then typed characters. A static table pairs window keys with
 * engine key codes, and a per-instance array with the same indexes holds each key's state at the
 * previous poll, so unchanged keys are skipped. Polling also empties the window's character queue,
 * so text read by one instance is gone for another.
 */
using System.Numerics;
using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>Polls the window's mouse and keyboard once per frame and feeds <see cref="Input"/>.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();
    /// <summary>
    /// Starts all false, so a key already down at the first poll is fed as a press.
    /// </summary>
    private readonly bool[] _held = new bool[Keys.Length];

    /// <summary>
    /// With a height of 720, a mouse y of 700 is fed as 20.
    /// </summary>
    public void Poll(int windowHeight)
    {
        var mouse = Raylib.GetMousePosition();
        // The window's origin is its top left; the engine's is the bottom left.
        Input.FeedMousePosition(new Vector2(mouse.X, windowHeight - mouse.Y));
        Input.FeedMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.FeedMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.FeedMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            Input.FeedScroll(wheel);

        for (var i = 0; i < Keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(Keys[i].Key);
            if (down == _held[i])
                continue;
            _held[i] = down;
            Input.FeedKey(Keys[i].Code, down);
            // These keys queue no character, so their text is fed here, once per press however
            // long the key is held.
            if (down && Keys[i].Code == KeyCode.Backspace)
                Input.FeedText("\b");
            else if (down && Keys[i].Code == KeyCode.Return)
                Input.FeedText("\n");
        }
        // Zero means the queue is empty. A code point above U+FFFF becomes a two-char string.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            Input.FeedText(char.ConvertFromUtf32(c));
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
        // Needs consecutive letters in both enums: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
