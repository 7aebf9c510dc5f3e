using GameEngine.UI;

/// <summary>Loads a font asset by reference when enabled and puts it on the text of its object.</summary>
public sealed class UITextFontLoader : Behaviour
{
    [Serialized]
    public ObjectLightRef? fontRef { get; set; }

    public Text? textRef { get; private set; }

    protected override void Awake() => textRef = GetComponent<Text>();

    protected override void OnEnable() => RefreshFont();

    /// <summary>Starts the font load and returns at once; a failed load leaves the font as it is.</summary>
    public void RefreshFont()
    {
        if (fontRef is null || !textRef.IsAlive())
            return;
        LoadFont(fontRef.assetPath, textRef!).Forget();
    }

    private static async Task LoadFont(string path, Text text)
    {
        var font = await GameResLoader.INSTANCE.LoadAssetAsync<Font>(path, GameResLoadMode.None);
        if (font is not null && text.IsAlive())
            text.font = font;
    }
}
