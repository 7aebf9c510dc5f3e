using GameEngine.UI;

/// <summary>An image whose sprite is loaded per language through the image localiser.</summary>
public sealed class UILocalizeImage : Image
{
    [Serialized]
    public string imagePath { get; set; } = "";

    [Serialized]
    public string imageExt { get; set; } = ".png";

    [Serialized]
    public string imageFolder { get; set; } = "";

    /// <summary>The language type last applied to this image.</summary>
    public int languageType { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        ImageLocalizer.ExecLocalizeImage(this, imagePath, imageExt, imageFolder);
        ImageLocalizer.RegisterImage(this, imagePath, imageExt, imageFolder);
    }

    // An image already in the authored language keeps its authored sprite.
    protected override void Start()
    {
        base.Start();
        languageType = ImageLocalizer.GetDefaultLanguageType();
        ImageLocalizer.ExecLocalizeImage(this, imagePath, imageExt, imageFolder);
    }

    protected override void OnDisable()
    {
        ImageLocalizer.UnRegisterImage(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ImageLocalizer.UnRegisterImage(this);
        base.OnDestroy();
    }
}
