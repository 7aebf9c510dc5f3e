using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>Draws a sprite in the world: its pixel size over its pixels per unit, placed by its pivot, tinted and optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly SKPoint[] Corners = new SKPoint[4];
    private static readonly SKPoint[] Uvs = new SKPoint[4];
    private static readonly SKColor[] Colors = new SKColor[4];
    private static readonly ushort[] Indices = [0, 1, 2, 2, 3, 0];

    [Serialized]
    public Sprite? sprite { get; set; }

    [Serialized]
    public Color color { get; set; } = Color.White;

    [Serialized]
    public bool flipX { get; set; }

    [Serialized]
    public bool flipY { get; set; }

    internal override void Draw(RenderContext context)
    {
        var s = sprite;
        if (!s.IsAlive() || !s.Texture.IsAlive())
            return;
        var size = s.Rect.Size / s.PixelsPerUnit;
        var min = -s.Pivot * size;
        var max = min + size;
        var uv = s.UvRect;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (flipX)
            (u0, u1) = (u1, u0);
        if (flipY)
            (v0, v1) = (v1, v0);
        Corners[0] = new SKPoint(min.X, max.Y);
        Corners[1] = new SKPoint(max.X, max.Y);
        Corners[2] = new SKPoint(max.X, min.Y);
        Corners[3] = new SKPoint(min.X, min.Y);
        Uvs[0] = new SKPoint(u0, v1);
        Uvs[1] = new SKPoint(u1, v1);
        Uvs[2] = new SKPoint(u1, v0);
        Uvs[3] = new SKPoint(u0, v0);
        var c = color.ToColor32();
        for (var i = 0; i < 4; i++)
            Colors[i] = new SKColor(c.R, c.G, c.B, c.A);
        context.DrawArrays(Transform.LocalToWorldMatrix, Corners, Uvs, Colors, Indices, s.Texture, sharedMaterial, 1f);
    }

    /// <summary>The world-space distance along the camera's view, for sorting equal orders.</summary>
    internal float ViewDistance(Camera camera) => Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
}
