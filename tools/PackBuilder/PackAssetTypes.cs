namespace GameTools;

/// <summary>Which asset type a source file becomes, by extension, and whether its bytes are worth deflating.</summary>
public static class PackAssetTypes
{
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "Texture2D",
        [".jpg"] = "Texture2D",
        [".jpeg"] = "Texture2D",
        [".sprite"] = "Sprite",
        [".wav"] = "AudioClip",
        [".ogg"] = "AudioClip",
        [".vclip"] = "VideoClip",
        [".font"] = "Font",
        [".asset"] = "DataAsset",
        [".prefab"] = "ObjectTemplate",
    };

    /// <summary>Formats that are compressed already; deflating them again only costs load time.</summary>
    private static readonly HashSet<string> Precompressed = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".ogg", ".vclip" };

    /// <summary>The type name for a file; everything without a special type is a text asset (bytes and text).</summary>
    public static string TypeFor(string fileName) =>
        ByExtension.TryGetValue(Path.GetExtension(fileName), out var type) ? type : "TextAsset";

    public static bool ShouldCompress(string fileName) => !Precompressed.Contains(Path.GetExtension(fileName));
}
