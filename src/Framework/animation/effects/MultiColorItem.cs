using GameEngine.UI;
using QuorvaneUI;

/// <summary>Named colour presets for the graphic, sprite renderer or text outline of its object.</summary>
public sealed class MultiColorItem : Behaviour
{
    [Serialized] private ColorItemType _colorItemType;
    private Graphic? _uiGraphic;
    private SpriteRenderer? _render;
    private UITextOutLine? _outline;

    /// <summary>The name a group filters items by.</summary>
    [Serialized] public string itemName = "";

    [Serialized] public List<MultiColorOption> itemOptions = new();

    public ColorItemType colorItemType
    {
        get => _colorItemType;
        set => _colorItemType = value;
    }

    public Graphic? uiGraphic => _uiGraphic.IsAlive() ? _uiGraphic : _uiGraphic = GetComponent<Graphic>();

    public SpriteRenderer? render => _render.IsAlive() ? _render : _render = GetComponent<SpriteRenderer>();

    public UITextOutLine? outline => _outline.IsAlive() ? _outline : _outline = GetComponent<UITextOutLine>();

    /// <summary>Applies the option at that index; an index out of range does nothing.</summary>
    public void SwitchColor(int optionIndex)
    {
        if (optionIndex < 0 || optionIndex >= itemOptions.Count)
            return;
        SetColor(itemOptions[optionIndex].optionColor);
    }

    /// <summary>Applies the first option of that name (exact); an empty or unknown name does nothing.</summary>
    public void SwitchColor(string optionName)
    {
        if (string.IsNullOrEmpty(optionName))
            return;
        for (var i = 0; i < itemOptions.Count; i++)
        {
            if (string.Equals(itemOptions[i].optionName, optionName, StringComparison.Ordinal))
            {
                SetColor(itemOptions[i].optionColor);
                return;
            }
        }
    }

    public void SetColor(Color color)
    {
        switch (_colorItemType)
        {
            case ColorItemType.Graphic:
                if (uiGraphic is { } graphic)
                    graphic.color = color;
                break;
            case ColorItemType.SpriteRender:
                if (render is { } sprite)
                    sprite.color = color;
                break;
            case ColorItemType.Outline:
                if (outline is { } textOutline)
                    textOutline.SetOutlineColor(color.R, color.G, color.B, color.A);
                break;
        }
    }
}
