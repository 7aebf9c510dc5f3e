using GameEngine.UI;

/// <summary>Gives a colour-tint button its own disabled colour, keeping the rest of its colours.</summary>
public sealed class UITintButtonModifier : Behaviour
{
    [Serialized] private Button? _tintButton;

    public Color disableColor = new(1f, 1f, 1f, 1f);

    protected override void Start()
    {
        if (!_tintButton.IsAlive())
            _tintButton = GetComponent<Button>();
        if (_tintButton is null || _tintButton.transition != Selectable.Transition.ColorTint)
            return;
        var colors = _tintButton.colors;
        colors.disabledColor = disableColor;
        _tintButton.colors = colors;
    }
}
