using System.Globalization;
using System.Numerics;
using GameEngine.UI;
using static QuorvaneUI.TagGenerator;

namespace QuorvaneUI;

/// <summary>The "Image" tag: an invisible placeholder glyph in the text with a child image of the tag's sprite on top.</summary>
public sealed class TagImageSupport : TagSupport
{
    public const string ImageTagName = "Image";

    private static TextGenerator? _measure;

    /// <summary>The loader handlers take when none was given; by default sprites of the built-in resources.</summary>
    public static Func<string, Sprite?> globalDefaultLoader = LoadBuiltinSprite;

    public Func<string, Sprite?>? spritePicker;

    /// <summary>The images placed at the last layout, per tag.</summary>
    public readonly Dictionary<TagInfo, Image> imageList = new();

    static TagImageSupport() => Engine.AddResetHandler(() => globalDefaultLoader = LoadBuiltinSprite);

    private static TextGenerator Measure => _measure ??= new TextGenerator();

    /// <summary>The sprite at a built-in resources path; none for a path outside them (text may come from players or servers).</summary>
    public static Sprite? LoadBuiltinSprite(string path)
    {
        try
        {
            return Resources.Load<Sprite>(path);
        }
        catch (ArgumentException e)
        {
            QVDebug.LogWarning("No image for [" + path + "]: " + e.Message);
            return null;
        }
    }

    private float LineHeight() => TagMeasure.PreferredHeight(Measure, HostText!, "l");

    protected override string TagName => ImageTagName;

    protected override string FormatTag(TagInfo tag)
    {
        var height = tag.height;
        var width = tag.width;
        if (height == 0)
            height = LineHeight();
        tag.quad = true;
        var size = height == 0 ? 1 : height;
        var ratio = (width != 0 ? width : height) / size;
        return string.Format(CultureInfo.InvariantCulture, "<quad size={0} width={1}/>", size, ratio);
    }

    protected override void LayoutTag(TagInfo tag, Vector2 at)
    {
        spritePicker ??= globalDefaultLoader;
        if (string.IsNullOrEmpty(tag.tagValue))
        {
            QVDebug.LogError("source needed for <image>", QVLogFlags.Default, this);
            return;
        }
        if (spritePicker(tag.tagValue) is not { } sprite)
            return;
        var height = tag.height;
        var width = tag.width;
        if (height == 0)
            height = LineHeight();
        if (width == 0)
            width = height * (sprite.Rect.Width / sprite.Rect.Height);
        var image = new SceneObject("Image").AddComponent<Image>();
        TagMeasure.Place(image.rectTransform, Transform, at, new Vector2(width, height));
        image.sprite = sprite;
        image.raycastTarget = false;
        imageList[tag] = image;
    }

    protected override void ClearPlaced()
    {
        foreach (var image in imageList.Values)
        {
            if (image.IsAlive())
                Objects.Destroy(image.SceneObject);
        }
        imageList.Clear();
    }
}
