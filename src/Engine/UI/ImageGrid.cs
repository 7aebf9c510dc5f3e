using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Nine-slice and tiled meshes. Each axis is cut into segments — the start border, the middle (one
/// stretched segment when sliced, whole and partial tiles when tiled) and the end border — and every
/// pair of segments becomes one quad, the centre pair only when the centre is filled.
/// </summary>
internal static class ImageGrid
{
    // Keeps a tiny tile on a huge rect from producing a mesh beyond what one draw can hold.
    private const int MaxQuads = 16000;

    private readonly record struct Segment(float P0, float P1, float Uv0, float Uv1, bool Middle);

    private static readonly List<Segment> Xs = new();
    private static readonly List<Segment> Ys = new();

    public static void Generate(VertexHelper vh, Rect rect, Sprite sprite, float pixelsPerUnit, bool tiled, bool fillCenter, Color32 color)
    {
        var xs = Xs;
        var ys = Ys;
        var uv = sprite.UvRect;
        var texture = sprite.Texture;
        var border = sprite.Border;
        var ppu = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;

        var tilesX = tiled ? TileCount(rect.Width, sprite.Rect.Width - border.X - border.Z, ppu) : 1;
        var tilesY = tiled ? TileCount(rect.Height, sprite.Rect.Height - border.Y - border.W, ppu) : 1;
        var scale = 1f;
        while ((long)tilesX * tilesY > MaxQuads)
        {
            scale *= 2;
            tilesX = (tilesX + 1) / 2;
            tilesY = (tilesY + 1) / 2;
        }

        Cut(xs, rect.XMin, rect.XMax, uv.XMin, uv.XMax, border.X / ppu, border.Z / ppu, border.X / texture.Width, border.Z / texture.Width,
            tiled ? (sprite.Rect.Width - border.X - border.Z) / ppu * scale : 0, !tiled);
        Cut(ys, rect.YMin, rect.YMax, uv.YMin, uv.YMax, border.Y / ppu, border.W / ppu, border.Y / texture.Height, border.W / texture.Height,
            tiled ? (sprite.Rect.Height - border.Y - border.W) / ppu * scale : 0, !tiled);

        for (var j = 0; j < ys.Count; j++)
        {
            var y = ys[j];
            for (var i = 0; i < xs.Count; i++)
            {
                var x = xs[i];
                if (!fillCenter && x.Middle && y.Middle)
                    continue;
                UIMesh.AddQuad(vh, new Vector2(x.P0, y.P0), new Vector2(x.P1, y.P1), color, new Vector2(x.Uv0, y.Uv0), new Vector2(x.Uv1, y.Uv1));
            }
        }
        xs.Clear();
        ys.Clear();
    }

    private static int TileCount(float length, float tilePixels, float ppu)
    {
        if (tilePixels <= 0)
            return 1;
        return Math.Max(1, (int)MathF.Ceiling(length / (tilePixels / ppu)));
    }

    /// <summary>Cuts one axis from <paramref name="p0"/> to <paramref name="p1"/>; borders shrink together when they do not fit.</summary>
    private static void Cut(List<Segment> into, float p0, float p1, float uv0, float uv1, float start, float end, float uvStart, float uvEnd, float tile, bool stretch)
    {
        var length = p1 - p0;
        var borders = start + end;
        if (borders > length && borders > 0)
        {
            var k = length / borders;
            start *= k;
            end *= k;
        }
        var innerP0 = p0 + start;
        var innerP1 = p1 - end;
        var innerUv0 = uv0 + uvStart;
        var innerUv1 = uv1 - uvEnd;
        if (start > 0)
            into.Add(new Segment(p0, innerP0, uv0, innerUv0, false));
        if (innerP1 > innerP0)
        {
            if (stretch || tile <= 0)
            {
                into.Add(new Segment(innerP0, innerP1, innerUv0, innerUv1, true));
            }
            else
            {
                for (var p = innerP0; p < innerP1 - 1e-4f; p += tile)
                {
                    var q = Math.Min(p + tile, innerP1);
                    var fraction = (q - p) / tile;
                    into.Add(new Segment(p, q, innerUv0, innerUv0 + (innerUv1 - innerUv0) * fraction, true));
                }
            }
        }
        if (end > 0)
            into.Add(new Segment(innerP1, p1, innerUv1, uv1, false));
    }
}
