using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>The system clipboard through the window's platform layer.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
