using System.Numerics;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// A ".sprite" document, the stored form of a sprite in packs and built-in resources: JSON naming its texture by
/// asset path, with an optional rect ([x, y, width, height] in pixels, bottom-left origin; the whole texture when
/// absent), pivot (centre by default), border (left, bottom, right, top) and pixels per unit (100 by default).
/// Where the texture path is looked up is the caller's business.
/// </summary>
internal sealed class SpriteDescriptor
{
    private readonly float[]? _rect;

    private SpriteDescriptor(string texturePath, float[]? rect, Vector2 pivot, Vector4 border, float pixelsPerUnit)
    {
        TexturePath = texturePath;
        _rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string TexturePath { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Reads a descriptor; <paramref name="source"/> names it in errors ("The sprite 'x'").</summary>
    public static SpriteDescriptor Parse(byte[] json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("The document is not an object.");
            var texturePath = root.GetProperty("texture").GetString() ?? throw new InvalidOperationException("\"texture\" is not text.");
            var pivot = Numbers(root, "pivot", 2);
            var border = Numbers(root, "border", 4);
            var pixelsPerUnit = root.TryGetProperty("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
            return new SpriteDescriptor(
                texturePath,
                Numbers(root, "rect", 4),
                pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]),
                border is null ? default : new Vector4(border[0], border[1], border[2], border[3]),
                pixelsPerUnit);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{source} is not a valid sprite document: {e.Message}", e);
        }
    }

    /// <summary>The sprite over the texture the descriptor names, found by the caller.</summary>
    public Sprite CreateSprite(Texture2D texture, string name, string source)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rect = _rect is null ? new Rect(0, 0, texture.Width, texture.Height) : new Rect(_rect[0], _rect[1], _rect[2], _rect[3]);
        try
        {
            return new Sprite(texture, rect, Pivot, PixelsPerUnit, Border) { Name = name };
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>The error for a texture path that resolves to nothing; <paramref name="where"/> says where it was looked for.</summary>
    public InvalidDataException MissingTexture(string source, string where) =>
        new($"{source} refers to the texture '{TexturePath}', which {where}.");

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
