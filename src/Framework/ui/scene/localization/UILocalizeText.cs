using GameEngine.UI;

/// <summary>A text whose string comes from the text localiser's hook by key, with a font size per language.</summary>
public sealed class UILocalizeText : Behaviour
{
    private Text? _uiText;

    [Serialized]
    public string textKey { get; set; } = "";

    [Serialized]
    public int[]? fontSizeList { get; set; }

    public Text? uiText => _uiText.IsAlive() ? _uiText : _uiText = GetComponent<Text>();

    /// <summary>The language type last applied to this text; 0 until one is.</summary>
    public int languageType { get; set; }

    /// <summary>Two sizes: Chinese, other; more: one per language type from 1. Other cases leave the size.</summary>
    public void SetFontSize()
    {
        var sizes = fontSizeList;
        if (sizes is null || sizes.Length == 0 || uiText is not { } text)
            return;
        if (sizes.Length == 2)
            text.fontSize = TextLocalizer.IsChinese(languageType) ? sizes[0] : sizes[1];
        else if (languageType >= 1 && languageType <= sizes.Length)
            text.fontSize = sizes[languageType - 1];
    }

    protected override void OnEnable()
    {
        TextLocalizer.ExecLocalizeText(this, textKey);
        TextLocalizer.RegisterText(this, textKey);
    }

    protected override void Start() => TextLocalizer.ExecLocalizeText(this, textKey);

    protected override void OnDisable() => TextLocalizer.UnRegisterText(this);

    protected override void OnDestroy() => TextLocalizer.UnRegisterText(this);
}
