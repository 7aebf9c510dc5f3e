using System.Numerics;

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

    /// <summary>
    /// Reads a descriptor; <paramref name="file"/> is where it was read from (errors give the line and column in it)
    /// and <paramref name="source"/> names it in errors ("The sprite 'x'").
    /// </summary>
    public static SpriteDescriptor Parse(byte[] json, string file, string source)
    {
        try
        {
            var root = DocumentParser.Parse(json, file).Expect(DocumentNodeKind.Object, "A sprite document");
            var texturePath = (root["texture"] ?? throw root.Error("A sprite document needs a \"texture\".")).ExpectString("\"texture\"");
            var pivot = Numbers(root, "pivot", 2);
            var border = Numbers(root, "border", 4);
            var pixelsPerUnit = root["pixelsPerUnit"] is { } ppu ? ValueReader.ReadSingle(ppu) : 100f;
            return new SpriteDescriptor(
                texturePath,
                Numbers(root, "rect", 4),
                pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]),
                border is null ? default : new Vector4(border[0], border[1], border[2], border[3]),
                pixelsPerUnit);
        }
        catch (DocumentException e)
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

    private static float[]? Numbers(DocumentNode root, string property, int count)
    {
        if (root[property] is not { } array)
            return null;
        if (array.Kind != DocumentNodeKind.Array || array.Items.Count != count)
            throw array.Error($"\"{property}\" must be an array of {count} numbers.");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = ValueReader.ReadSingle(array.Items[i]);
        return values;
    }
}
