using System.Numerics;
using SkiaSharp;

namespace GameEngine;

/// <summary>
/// A mesh kept for drawing: positions in local space, texture coordinates (0..1, v up), colours and triangles,
/// plus what the renderer learns from them once per change — whether the mesh is only axis-aligned quads of
/// one colour each, which Skia draws on its fast image paths. Storage is reused across changes.
/// </summary>
public sealed class MeshBuffer : IDisposable
{
    private SKPoint[] _positions = [];
    private SKPoint[] _uvs = [];
    private SKColor[] _colors = [];
    private ushort[] _indices = [];
    private SKRect[] _quadRects = [];
    private SKRect[] _quadUvs = [];
    private SKColor[] _quadColors = [];
    private SKVertices? _vertices;
    private SKRect[] _sprites = [];
    private SKRotationScaleMatrix[] _xforms = [];
    private SKColor[] _atlasColors = [];
    private (int Version, int Width, int Height, bool Flip) _atlasKey = (-1, 0, 0, false);
    private bool _atlasUniform;
    private bool _atlasIntegral;

    /// <summary>Moves on with every change of content.</summary>
    public int Version { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>True when every triangle pair is an axis-aligned quad of one colour whose texture coordinates run with its corners.</summary>
    public bool IsQuads { get; private set; }

    /// <summary>True when every quad has the same colour.</summary>
    public bool HasOneColor { get; private set; }

    internal int QuadCount { get; private set; }

    internal ReadOnlySpan<SKRect> QuadRects => _quadRects.AsSpan(0, QuadCount);

    internal ReadOnlySpan<SKRect> QuadUvs => _quadUvs.AsSpan(0, QuadCount);

    internal ReadOnlySpan<SKColor> QuadColors => _quadColors.AsSpan(0, QuadCount);

    /// <summary>The colour of the first quad (all of them when <see cref="HasOneColor"/>).</summary>
    internal SKColor FirstQuadColor => QuadCount > 0 ? _quadColors[0] : SKColors.White;

    /// <summary>Local bounds of the mesh.</summary>
    internal SKRect Bounds { get; private set; }

    /// <summary>Every texture coordinate lies in 0..1.</summary>
    internal bool UvsWithinUnit { get; private set; } = true;

    /// <summary>Replaces the mesh. Triangles naming vertices outside the mesh are dropped.</summary>
    public void Set(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices)
    {
        var count = Begin(positions, colors, indices.Length);
        for (var i = 0; i < count; i++)
            _uvs[i] = i < uvs.Length ? new SKPoint(uvs[i].X, uvs[i].Y) : default;
        Finish(count, indices);
    }

    /// <summary>Replaces the mesh from four-component texture coordinates (only x and y are used).</summary>
    public void Set(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector4> uvs, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> indices)
    {
        var count = Begin(positions, colors, indices.Length);
        for (var i = 0; i < count; i++)
            _uvs[i] = i < uvs.Length ? new SKPoint(uvs[i].X, uvs[i].Y) : default;
        Finish(count, indices);
    }

    private int Begin(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Color32> colors, int indexCount)
    {
        var count = Math.Min(positions.Length, ushort.MaxValue + 1);
        Reserve(count, indexCount);
        for (var i = 0; i < count; i++)
        {
            _positions[i] = new SKPoint(positions[i].X, positions[i].Y);
            var c = i < colors.Length ? colors[i] : Color32.White;
            _colors[i] = new SKColor(c.R, c.G, c.B, c.A);
        }
        return count;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear() => Finish(0, []);

    private void Reserve(int vertices, int indices)
    {
        if (_positions.Length < vertices)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            _positions = new SKPoint[size];
            _uvs = new SKPoint[size];
            _colors = new SKColor[size];
        }
        if (_indices.Length < indices)
            _indices = new ushort[Math.Max(indices, _indices.Length * 2)];
    }

    private void Finish(int count, ReadOnlySpan<int> indices)
    {
        var kept = 0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)d >= (uint)count)
                continue;
            _indices[kept++] = (ushort)a;
            _indices[kept++] = (ushort)b;
            _indices[kept++] = (ushort)d;
        }
        VertexCount = count;
        IndexCount = kept;
        _vertices?.Dispose();
        _vertices = null;
        Version++;
        Classify();
    }

    private void Classify()
    {
        IsQuads = false;
        HasOneColor = false;
        QuadCount = 0;
        var bounds = SKRect.Empty;
        for (var i = 0; i < VertexCount; i++)
        {
            var p = _positions[i];
            bounds = i == 0 ? new SKRect(p.X, p.Y, p.X, p.Y) : SKRect.Union(bounds, new SKRect(p.X, p.Y, p.X, p.Y));
        }
        Bounds = bounds;
        var within = true;
        for (var i = 0; i < VertexCount && within; i++)
        {
            var t = _uvs[i];
            within = t.X >= 0 && t.X <= 1 && t.Y >= 0 && t.Y <= 1;
        }
        UvsWithinUnit = within;
        if (IndexCount == 0 || IndexCount % 6 != 0)
            return;
        var quads = IndexCount / 6;
        if (_quadRects.Length < quads)
        {
            var size = Math.Max(quads, _quadRects.Length * 2);
            _quadRects = new SKRect[size];
            _quadUvs = new SKRect[size];
            _quadColors = new SKColor[size];
        }
        var kept = 0;
        for (var q = 0; q < quads; q++)
        {
            var k = q * 6;
            if (!IsQuadOrder(k))
                return;
            int v0 = _indices[k];
            if (!TryQuad(v0, out var rect, out var uv, out var empty))
                return;
            if (empty)
                continue;
            _quadRects[kept] = rect;
            _quadUvs[kept] = uv;
            _quadColors[kept] = _colors[v0];
            kept++;
        }
        QuadCount = kept;
        IsQuads = true;
        var one = true;
        for (var q = 1; q < kept && one; q++)
            one = _quadColors[q] == _quadColors[0];
        HasOneColor = one;
    }

    // Two triangles (q, q+1, q+2), (q+2, q+3, q): the order the UI meshes emit.
    private bool IsQuadOrder(int k)
    {
        int q = _indices[k];
        return _indices[k + 1] == q + 1 && _indices[k + 2] == q + 2 && _indices[k + 3] == q + 2
            && _indices[k + 4] == q + 3 && _indices[k + 5] == q && q + 3 < VertexCount;
    }

    // Corners top-left, top-right, bottom-right, bottom-left of a rectangle, texture coordinates running the same way, one colour.
    private bool TryQuad(int q, out SKRect rect, out SKRect uv, out bool empty)
    {
        rect = uv = default;
        empty = false;
        SKPoint p0 = _positions[q], p1 = _positions[q + 1], p2 = _positions[q + 2], p3 = _positions[q + 3];
        SKPoint t0 = _uvs[q], t1 = _uvs[q + 1], t2 = _uvs[q + 2], t3 = _uvs[q + 3];
        if (p0.X != p3.X || p1.X != p2.X || p0.Y != p1.Y || p2.Y != p3.Y)
            return false;
        if (t0.X != t3.X || t1.X != t2.X || t0.Y != t1.Y || t2.Y != t3.Y)
            return false;
        var c = _colors[q];
        if (_colors[q + 1] != c || _colors[q + 2] != c || _colors[q + 3] != c)
            return false;
        float dx = p1.X - p0.X, dy = p0.Y - p3.Y, du = t1.X - t0.X, dv = t0.Y - t3.Y;
        if (dx == 0 || dy == 0)
        {
            empty = true;
            return true;
        }
        if (du == 0 || dv == 0 || dx > 0 != du > 0 || dy > 0 != dv > 0)
            return false;
        rect = new SKRect(Math.Min(p0.X, p1.X), Math.Min(p0.Y, p3.Y), Math.Max(p0.X, p1.X), Math.Max(p0.Y, p3.Y));
        uv = new SKRect(Math.Min(t0.X, t1.X), Math.Min(t0.Y, t3.Y), Math.Max(t0.X, t1.X), Math.Max(t0.Y, t3.Y));
        return true;
    }

    /// <summary>The native vertices for the general path, made on first use after a change (main thread).</summary>
    internal SKVertices? GetVertices()
    {
        if (_vertices is not null || IndexCount == 0)
            return _vertices;
        _vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, _positions[..VertexCount], _uvs[..VertexCount], _colors[..VertexCount], _indices[..IndexCount]);
        return _vertices;
    }

    /// <summary>
    /// Sprite rects and transforms for one atlas draw of every quad from a texture of that size (image rows bottom-up,
    /// or top-down drawn flipped); false when some quad is not scaled equally in x and y, which an atlas cannot draw.
    /// </summary>
    internal bool TryGetAtlas(int width, int height, bool flip, out SKRect[] sprites, out SKRotationScaleMatrix[] xforms, out SKColor[] colors, out bool integral)
    {
        var key = (Version, width, height, flip);
        if (_atlasKey != key)
            BuildAtlas(key);
        sprites = _sprites;
        xforms = _xforms;
        colors = _atlasColors;
        integral = _atlasIntegral;
        return _atlasUniform;
    }

    /// <summary>The arrays the last <see cref="TryGetAtlas"/> built; band threads read them without building.</summary>
    internal (SKRect[] Sprites, SKRotationScaleMatrix[] Xforms, SKColor[] Colors) Atlas => (_sprites, _xforms, _atlasColors);

    private void BuildAtlas((int Version, int Width, int Height, bool Flip) key)
    {
        _atlasKey = key;
        var n = QuadCount;
        if (_sprites.Length != n)
        {
            _sprites = new SKRect[n];
            _xforms = new SKRotationScaleMatrix[n];
            _atlasColors = new SKColor[n];
        }
        _atlasUniform = IsQuads;
        _atlasIntegral = true;
        for (var i = 0; i < n && _atlasUniform; i++)
        {
            var src = ImageRect(_quadUvs[i], key.Width, key.Height, key.Flip);
            var dst = _quadRects[i];
            var sx = dst.Width / src.Width;
            var sy = dst.Height / src.Height;
            if (MathF.Abs(sx - sy) > 1e-4f * MathF.Max(sx, sy))
                _atlasUniform = false;
            var top = key.Flip ? -dst.Bottom : dst.Top;
            _sprites[i] = src;
            _xforms[i] = new SKRotationScaleMatrix(sx, 0, dst.Left, top);
            _atlasColors[i] = _quadColors[i];
            _atlasIntegral &= sx == 1 && IsWhole(dst.Left) && IsWhole(top) && IsWhole(src.Left) && IsWhole(src.Top);
        }
    }

    /// <summary>Texture coordinates (v up) as pixels of an image whose rows run bottom-up, or top-down when <paramref name="flip"/>.</summary>
    internal static SKRect ImageRect(SKRect uv, int width, int height, bool flip) => flip
        ? new SKRect(uv.Left * width, (1 - uv.Bottom) * height, uv.Right * width, (1 - uv.Top) * height)
        : new SKRect(uv.Left * width, uv.Top * height, uv.Right * width, uv.Bottom * height);

    internal static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    public void Dispose()
    {
        _vertices?.Dispose();
        _vertices = null;
    }
}
