using SkiaSharp;

namespace GameEngine;

/// <summary>Base of everything the renderer can sample: pixel textures and render textures.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Changes whenever the pixels change; renderers compare it to refresh what they cached.</summary>
    public abstract int Version { get; }

    /// <summary>How blits sample this texture.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>How the renderer samples texture coordinates outside 0..1.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The pixels as a Skia image; its rows run as <see cref="RowsBottomUp"/> says.</summary>
    internal abstract SKImage GetImage();

    /// <summary>Whether the image's first row is the bottom of the texture (v = 0) rather than the top.</summary>
    internal virtual bool RowsBottomUp => false;
}
