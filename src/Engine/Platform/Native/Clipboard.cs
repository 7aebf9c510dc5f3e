namespace GameEngine;

/// <summary>The system clipboard's text. The desktop host sets the <see cref="Backend"/>; headless, it is in memory.</summary>
public static class Clipboard
{
    static Clipboard() => Engine.AddResetHandler(() => Backend = new MemoryClipboard());

    public static IClipboardBackend Backend
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new MemoryClipboard();

    /// <summary>The clipboard's text; empty when it holds none. Setting null clears it.</summary>
    public static string text
    {
        get => Backend.GetText();
        set => Backend.SetText(value ?? string.Empty);
    }
}
