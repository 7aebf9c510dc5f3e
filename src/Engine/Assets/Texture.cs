using SkiaSharp;

namespace GameEngine;

/// <summary>Base of everything the renderer can sample: pixel textures and render textures.</summary>
public abstract class Texture : Asset
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Changes whenever the pixels change; renderers compare it to refresh what they cached.</summary>
    public abstract int Version { get; }

    /// <summary>The pixels as a Skia image, top row first.</summary>
    internal abstract SKImage GetImage();
}
