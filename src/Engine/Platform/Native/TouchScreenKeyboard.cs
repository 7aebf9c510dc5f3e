namespace GameEngine;

/// <summary>
/// The platform's soft keyboard. A focused input field opens one where the device has it (<see cref="isSupported"/>,
/// said by the host: the desktop has none) and closes it when focus leaves; one is open at a time. Main thread only.
/// </summary>
public sealed class TouchScreenKeyboard
{
    private static TouchScreenKeyboard? _open;

    static TouchScreenKeyboard() => Engine.AddResetHandler(() =>
    {
        isSupported = false;
        hideInput = false;
        area = default;
        _open = null;
    });

    private TouchScreenKeyboard(string text, TouchScreenKeyboardType type)
    {
        this.text = text;
        this.type = type;
    }

    /// <summary>Whether the device has a soft keyboard; set by the host.</summary>
    public static bool isSupported { get; set; }

    /// <summary>Whether keyboards hide their own input line above the keys (a process-wide setting).</summary>
    public static bool hideInput { get; set; }

    /// <summary>The screen area the shown keyboard covers, in pixels; reported by the platform.</summary>
    public static Rect area { get; set; }

    /// <summary>Whether a keyboard is shown.</summary>
    public static bool visible => _open?.active ?? false;

    public bool active { get; private set; } = true;

    public TouchScreenKeyboardStatus status { get; private set; } = TouchScreenKeyboardStatus.Visible;

    public string text { get; set; }

    public TouchScreenKeyboardType type { get; }

    /// <summary>Shows a keyboard for the text, closing one already shown; null where the device has none.</summary>
    public static TouchScreenKeyboard? Open(string text, TouchScreenKeyboardType type = TouchScreenKeyboardType.Default)
    {
        if (!isSupported)
            return null;
        _open?.Close(done: false);
        return _open = new TouchScreenKeyboard(text ?? "", type);
    }

    /// <summary>Hides the keyboard: <see cref="TouchScreenKeyboardStatus.Done"/> when the user confirmed, else cancelled.</summary>
    public void Close(bool done)
    {
        if (!active)
            return;
        active = false;
        status = done ? TouchScreenKeyboardStatus.Done : TouchScreenKeyboardStatus.Canceled;
        if (ReferenceEquals(_open, this))
            _open = null;
    }

    // Names the layout and state only: the typed text may be a secret.
    public override string ToString() => $"TouchScreenKeyboard({type}, {status})";
}
