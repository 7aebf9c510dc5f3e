/*
 * Draws a sprite as a textured quad that is kept between frames. Collect runs for each camera that
 * gathers this renderer and calls BuildMesh only when the sprite, colour or flips differ from
 * those the mesh was built with. The transform is applied at draw time, so movement rebuilds
 * nothing.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>Draws a sprite in the world: its pixel size over its pixels per unit, placed by its pivot, tinted and optionally flipped.</summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component ends with its destroy: OnDestroy releases the native mesh and tint filter.")]
public sealed class SpriteRenderer : Renderer
{
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];

    private readonly MeshBuffer _mesh = new();
    private readonly ColorFilterCache _tint = new(tintFirst: true);
    private Sprite? _meshSprite;
    private Color32 _meshColor;
    private bool _meshFlipX, _meshFlipY;

    [Serialized]
    public Sprite? sprite { get; set; }

    [Serialized]
    public Color color { get; set; } = Color.White;

    [Serialized]
    public bool flipX { get; set; }

    [Serialized]
    public bool flipY { get; set; }

    protected internal override void Collect(DrawList drawList)
    {
        var s = sprite;
        if (!s.IsAlive() || !s.Texture.IsAlive())
            return;
        var c = color.ToColor32();
        // _meshSprite starts null, so the first draw of a live sprite builds the mesh.
        if (!ReferenceEquals(s, _meshSprite) || c != _meshColor || flipX != _meshFlipX || flipY != _meshFlipY)
            BuildMesh(s, c);
        var drawing = MaterialForDrawing;
        var filter = drawing?.GetEffectFilter();
        // The tint takes only red, green and blue; alpha travels in the mesh's vertex colours.
        var tinted = _tint.Get(filter, new SKColor(c.R, c.G, c.B));
        drawList.AddMesh(drawList.ToDevice(Transform.LocalToWorldMatrix), _mesh, s.Texture, filter, tinted, drawing?.GetImageFilter(), 1f, clipped: false);
    }

    /// <summary>The tint filter the last draw used (null for a white sprite).</summary>
    internal SKColorFilter? TintFilter => _tint.Current;

    private void BuildMesh(Sprite s, Color32 c)
    {
        // A 100x50 rect at 100 pixels per unit with pivot (0.5, 0.5) spans (-0.5, -0.25) to (0.5,
        // 0.25).
        var size = s.Rect.Size / s.PixelsPerUnit;
        var min = -s.Pivot * size;
        var max = min + size;
        var uv = s.UvRect;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        // Flipping swaps texture coordinates, not corners, so an off-centre pivot keeps the quad
        // in place.
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (v0, v1) = (v1, v0);
        // Corners and uvs share one order, clockwise from top left, which QuadIndices relies on.
        ReadOnlySpan<Vector3> corners = [new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0), new(min.X, min.Y, 0)];
        ReadOnlySpan<Vector2> uvs = [new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0)];
        ReadOnlySpan<Color32> colors = [c, c, c, c];
        _mesh.Set(corners, uvs, colors, QuadIndices);
        // Recorded after Set, so a build that throws is tried again on the next Collect.
        _meshSprite = s;
        _meshColor = c;
        _meshFlipX = flipX;
        _meshFlipY = flipY;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _mesh.Dispose();
        _tint.Dispose();
    }
}
