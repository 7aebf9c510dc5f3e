using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the colour of a graphic on its object to one entry of a designer-set list, by index or to the next one.</summary>
public abstract class UIColorSwitcher : Behaviour
{
    [Serialized] private Color[] _colors = [Color.White, Color.White];
    [Serialized] private int _currentIndex;

    public Color[] colors
    {
        get => _colors;
        set => _colors = value ?? [];
    }

    /// <summary>The index last chosen; setting it applies that colour (an index outside the list is the caller's error).</summary>
    public int currentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = value;
            if (graphic is { } g)
                g.color = _colors[value];
            else
                ReportMissingGraphic();
        }
    }

    /// <summary>The graphic whose colour is switched, fetched on first use; null when the object has none.</summary>
    protected abstract Graphic? graphic { get; }

    public void SetColorByIndex(int index) => currentIndex = index;

    /// <summary>The next colour, wrapping to the first; with one colour always the first, with none nothing.</summary>
    public void AutoSwitchColor()
    {
        if (_colors.Length > 0)
            currentIndex = (_currentIndex + 1) % _colors.Length;
    }

    protected virtual void ReportMissingGraphic()
    {
    }
}
