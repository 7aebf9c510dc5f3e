using SkiaSharp;

namespace GameEngine;

/// <summary>What a blit drew from: the source and its content version, the filters and the sampling.</summary>
internal readonly struct BlitKey(Texture source, int sourceVersion, SKColorFilter? colorFilter, SKImageFilter? passFilter, bool nearest)
{
    public Texture? Source { get; } = source;
    public int SourceVersion { get; } = sourceVersion;
    public SKColorFilter? ColorFilter { get; } = colorFilter;
    public SKImageFilter? PassFilter { get; } = passFilter;
    public bool Nearest { get; } = nearest;

    public bool SameAs(in BlitKey o) =>
        ReferenceEquals(Source, o.Source) && SourceVersion == o.SourceVersion && ReferenceEquals(ColorFilter, o.ColorFilter)
        && ReferenceEquals(PassFilter, o.PassFilter) && Nearest == o.Nearest;
}
