namespace GameEngine;

/// <summary>A named rectangle of an atlas texture, with its texture coordinates (v up).</summary>
public sealed class SkeletonAtlasRegion
{
    internal SkeletonAtlasRegion(string name, Texture2D texture, int x, int y, int width, int height)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        U0 = x / (float)texture.Width;
        U1 = (x + width) / (float)texture.Width;
        V1 = 1 - y / (float)texture.Height;
        V0 = 1 - (y + height) / (float)texture.Height;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Left edge in pixels from the image's left.</summary>
    public int X { get; }

    /// <summary>Top edge in pixels from the image's top, as image editors count.</summary>
    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Left texture coordinate.</summary>
    public float U0 { get; }

    /// <summary>Bottom texture coordinate.</summary>
    public float V0 { get; }

    /// <summary>Right texture coordinate.</summary>
    public float U1 { get; }

    /// <summary>Top texture coordinate.</summary>
    public float V1 { get; }
}
