using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the font of the text on its object to one entry of a designer-set list.</summary>
public sealed class UITextFontSwitcher : Behaviour
{
    [Serialized] private Font?[] _fonts = [];
    [Serialized] private int _currentIndex;
    private Text? _text;

    public Font?[] fonts
    {
        get => _fonts;
        set => _fonts = value ?? [];
    }

    /// <summary>The index last chosen; setting it applies that font (an index outside the list is the caller's error).</summary>
    public int currentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = value;
            if (text is { } t)
                t.font = _fonts[value];
            else
                QVDebug.LogError("No Text Componnet find!", QVLogFlags.Default, this);
        }
    }

    private Text? text => _text.IsAlive() ? _text : _text = GetComponent<Text>();

    public void SetFontByIndex(int index) => currentIndex = index;

    /// <summary>The next font, wrapping to the first after the last; with no fonts, nothing.</summary>
    public void AutoSwitchFont()
    {
        if (_fonts.Length > 0)
            currentIndex = (_currentIndex + 1) % _fonts.Length;
    }
}
