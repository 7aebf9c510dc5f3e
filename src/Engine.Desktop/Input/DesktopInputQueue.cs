using System.Numerics;

namespace GameEngine.Desktop;

/// <summary>
/// The window's button, key, text and wheel changes since the last frame, in the order they happened;
/// <see cref="FeedInput"/> hands them to <see cref="Input"/> in that order, so nothing that began and
/// ended between two frames is lost.
/// </summary>
public sealed class DesktopInputQueue
{
    private const string Backspace = "\b";
    private const string Return = "\n";

    private readonly List<Entry> _entries = new();

    /// <summary>Changes waiting for the next <see cref="FeedInput"/>.</summary>
    public int Count => _entries.Count;

    public void EnqueueMouseButton(int button, bool down) => _entries.Add(new Entry(EntryKind.MouseButton, button, down, default));

    public void EnqueueKey(KeyCode key, bool down) => _entries.Add(new Entry(EntryKind.Key, (int)key, down, default));

    /// <summary>One typed character (a Unicode code point); '\b' is backspace, '\n' return.</summary>
    public void EnqueueText(int codePoint) => _entries.Add(new Entry(EntryKind.Text, codePoint, false, default));

    /// <summary>A wheel movement in notches, up and right positive (a touchpad reports fractions).</summary>
    public void EnqueueScroll(Vector2 notches) => _entries.Add(new Entry(EntryKind.Scroll, 0, false, notches));

    /// <summary>Feeds every queued change to <see cref="Input"/>, oldest first, and empties the queue.</summary>
    public void FeedInput()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            switch (e.Kind)
            {
                case EntryKind.MouseButton:
                    Input.FeedMouseButton(e.Value, e.Down);
                    break;
                case EntryKind.Key:
                    Input.FeedKey((KeyCode)e.Value, e.Down);
                    break;
                case EntryKind.Scroll:
                    Input.FeedScroll(e.Scroll);
                    break;
                default:
                    Input.FeedText(e.Value switch
                    {
                        '\b' => Backspace,
                        '\n' => Return,
                        _ => char.ConvertFromUtf32(e.Value),
                    });
                    break;
            }
        }
        _entries.Clear();
    }

    private enum EntryKind : byte
    {
        MouseButton,
        Key,
        Text,
        Scroll,
    }

    private readonly record struct Entry(EntryKind Kind, int Value, bool Down, Vector2 Scroll);
}
