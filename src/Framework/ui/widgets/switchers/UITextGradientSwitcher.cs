using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Switches the four side colours of the gradient on its object to one entry of designer-set lists, by index or to the next one.</summary>
public sealed class UITextGradientSwitcher : Behaviour
{
    private Color[] _colorsLeft = [Color.White, Color.White];
    private Color[] _colorsRight = [Color.White, Color.White];
    private Color[] _colorsTop = [Color.White, Color.White];
    private Color[] _colorsBottom = [Color.White, Color.White];
    [Serialized] private int _currentIndex;
    private UIColorGradient? _gradient;

    [Serialized]
    public Color[] colorsLeft
    {
        get => _colorsLeft;
        set => _colorsLeft = value ?? [];
    }

    [Serialized]
    public Color[] colorsRight
    {
        get => _colorsRight;
        set => _colorsRight = value ?? [];
    }

    [Serialized]
    public Color[] colorsTop
    {
        get => _colorsTop;
        set => _colorsTop = value ?? [];
    }

    [Serialized]
    public Color[] colorsBottom
    {
        get => _colorsBottom;
        set => _colorsBottom = value ?? [];
    }

    /// <summary>The index last chosen; setting it applies that entry of every side list long enough to hold it.</summary>
    public int currentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = value;
            if (gradient is not { } g)
            {
                QVDebug.LogError("No Component UIColorGradient find!", QVLogFlags.Default, this);
                return;
            }
            // A shorter list leaves its side as it is.
            if (_colorsLeft.Length > value)
                g.colorLeft = _colorsLeft[value];
            if (_colorsRight.Length > value)
                g.colorRight = _colorsRight[value];
            if (_colorsTop.Length > value)
                g.colorTop = _colorsTop[value];
            if (_colorsBottom.Length > value)
                g.colorBottom = _colorsBottom[value];
        }
    }

    private UIColorGradient? gradient => _gradient.IsAlive() ? _gradient : _gradient = GetComponent<UIColorGradient>();

    public void SetColorByIndex(int index) => currentIndex = index;

    /// <summary>The next entry, wrapping to the first; the left list sets the count: with one entry always the first, with none nothing.</summary>
    public void AutoSwitchColor()
    {
        if (_colorsLeft.Length > 0)
            currentIndex = (_currentIndex + 1) % _colorsLeft.Length;
    }
}
