namespace GameEngine;

/// <summary>Where <see cref="Clipboard"/> keeps its text: the desktop host's system clipboard, or memory.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
