using GameEngine.UI;

/// <summary>Remembers its text's colour when created; switches it and puts it back.</summary>
public sealed class UITextSwitchColor : Behaviour
{
    private Text? _text;
    private Color _oldColor;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        if (_text is not null)
            _oldColor = _text.color;
    }

    public void ChangeColor(Color color)
    {
        if (_text.IsAlive())
            _text!.color = color;
    }

    public void RestoreColor() => ChangeColor(_oldColor);
}
