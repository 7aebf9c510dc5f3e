using System.Numerics;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The stored form of a sprite: a small JSON document naming its texture by asset path, with an optional
/// rect ([x, y, width, height] in pixels, bottom-left origin; the whole texture when absent), pivot, border and
/// pixels per unit. The texture is taken from the same pack, or from a loaded pack the pack depends on.
/// </summary>
internal static class SpriteEntry
{
    public static Asset Decode(PackAssetContent content)
    {
        string texturePath;
        float[]? rect, pivot, border;
        float pixelsPerUnit;
        try
        {
            using var doc = JsonDocument.Parse(content.Bytes);
            var root = doc.RootElement;
            texturePath = root.GetProperty("texture").GetString() ?? throw new InvalidDataException("\"texture\" is not text.");
            rect = Numbers(root, "rect", 4);
            pivot = Numbers(root, "pivot", 2);
            border = Numbers(root, "border", 4);
            pixelsPerUnit = root.TryGetProperty("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"The sprite '{content.Path}' in pack '{content.Pack.Name}' is not a valid sprite document: {e.Message}", e);
        }
        var texture = FindTexture(content.Pack, texturePath)
            ?? throw new InvalidDataException($"The sprite '{content.Path}' in pack '{content.Pack.Name}' refers to the texture '{texturePath}', which no loaded pack holds.");
        var r = rect is null ? new Rect(0, 0, texture.Width, texture.Height) : new Rect(rect[0], rect[1], rect[2], rect[3]);
        var p = pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]);
        var b = border is null ? default : new Vector4(border[0], border[1], border[2], border[3]);
        try
        {
            return new Sprite(texture, r, p, pixelsPerUnit, b) { Name = content.AssetName };
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"The sprite '{content.Path}' in pack '{content.Pack.Name}': {e.Message}", e);
        }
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

    private static float[]? Numbers(JsonElement root, string property, int count)
    {
        if (!root.TryGetProperty(property, out var array))
            return null;
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
            throw new FormatException($"\"{property}\" must be an array of {count} numbers.");
        var values = new float[count];
        var i = 0;
        foreach (var item in array.EnumerateArray())
            values[i++] = item.GetSingle();
        return values;
    }
}
