using SkiaSharp;

namespace GameEngine;

/// <summary>
/// One entry of a draw list: a mesh under its device matrix with its texture, resolved colour filters, alpha, clip
/// and device bounds, and the path the executor draws it by. Versions of the mesh and texture make two lists
/// comparable, so an unchanged frame can be recognised without drawing it.
/// </summary>
internal readonly struct DrawCommand
{
    public DrawPath Path { get; init; }
    public SKMatrix Matrix { get; init; }
    public MeshBuffer? Mesh { get; init; }
    public int MeshVersion { get; init; }
    public Texture? Texture { get; init; }
    public int TextureVersion { get; init; }
    public SKImage? Image { get; init; }
    public SKShader? Shader { get; init; }

    /// <summary>Image rows run top-down, so quads are drawn with y mirrored.</summary>
    public bool Flip { get; init; }

    /// <summary>Nearest sampling: the quads map texels 1:1 onto whole pixels.</summary>
    public bool Nearest { get; init; }

    public SKColorFilter? Filter { get; init; }

    /// <summary>The filter with the quads' one colour folded in (image rects only).</summary>
    public SKColorFilter? QuadFilter { get; init; }

    /// <summary>Drawn on a layer of its own through this filter (glow, blur).</summary>
    public SKImageFilter? ImageFilter { get; init; }

    public byte Alpha { get; init; }

    /// <summary>The clip entry drawn within, or -1.</summary>
    public int Clip { get; init; }

    public SKRect Bounds { get; init; }

    /// <summary>The fill of a clear.</summary>
    public SKColor Color { get; init; }

    public bool SameAs(in DrawCommand o) =>
        Path == o.Path && ReferenceEquals(Mesh, o.Mesh) && MeshVersion == o.MeshVersion
        && ReferenceEquals(Texture, o.Texture) && TextureVersion == o.TextureVersion && ReferenceEquals(Image, o.Image)
        && ReferenceEquals(Shader, o.Shader)
        && ReferenceEquals(Filter, o.Filter) && ReferenceEquals(QuadFilter, o.QuadFilter) && ReferenceEquals(ImageFilter, o.ImageFilter)
        && Alpha == o.Alpha && Clip == o.Clip && Color == o.Color && Bounds == o.Bounds && SameMatrix(Matrix, o.Matrix);

    public static bool SameMatrix(in SKMatrix a, in SKMatrix b) =>
        a.ScaleX == b.ScaleX && a.SkewX == b.SkewX && a.TransX == b.TransX
        && a.SkewY == b.SkewY && a.ScaleY == b.ScaleY && a.TransY == b.TransY
        && a.Persp0 == b.Persp0 && a.Persp1 == b.Persp1 && a.Persp2 == b.Persp2;
}
