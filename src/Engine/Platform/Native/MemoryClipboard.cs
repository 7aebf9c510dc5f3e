namespace GameEngine;

/// <summary>A clipboard that lives in memory: the headless default.</summary>
public sealed class MemoryClipboard : IClipboardBackend
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? throw new ArgumentNullException(nameof(text));
}
