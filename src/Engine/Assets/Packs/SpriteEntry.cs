namespace GameEngine;

/// <summary>
/// Decodes a pack's ".sprite" descriptor (<see cref="SpriteDescriptor"/>). The texture is taken from the same
/// pack, or from a loaded pack the pack depends on.
/// </summary>
internal static class SpriteEntry
{
    public static Asset Decode(PackAssetContent content)
    {
        var source = $"The sprite '{content.Path}' in pack '{content.Pack.Name}'";
        var descriptor = SpriteDescriptor.Parse(content.Bytes, content.Path, source);
        var texture = FindTexture(content.Pack, descriptor.TexturePath)
            ?? throw descriptor.MissingTexture(source, "no loaded pack holds");
        return descriptor.CreateSprite(texture, content.AssetName, source);
    }

    private static Texture2D? FindTexture(ResourcePack pack, string path)
    {
        if (!PackPaths.IsValidAssetPath(path))
            return null;
        if (pack.Contains(path))
            return pack.LoadAsset<Texture2D>(path);
        foreach (var other in ResourcePack.GetAllLoadedPacks())
        {
            if (other != pack && pack.Dependencies.Contains(other.Name) && other.Contains(path))
                return other.LoadAsset<Texture2D>(path);
        }
        return null;
    }
}
