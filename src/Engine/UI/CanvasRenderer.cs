using SkiaSharp;

namespace GameEngine.UI;

/// <summary>
/// What the renderer draws for one graphic: its finished mesh, material and texture, plus a cull switch
/// and a colour and alpha that tint the mesh without rebuilding it. The mesh is set only when the
/// graphic rebuilds, so an unchanged frame draws the same native vertices again.
/// </summary>
public sealed class CanvasRenderer
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private Color _color = Color.White;
    private float _alpha = 1f;
    private SKPoint[] _positions = [];
    private SKPoint[] _uvs = [];
    private SKColor[] _colors = [];
    private ushort[] _indices = [];
    private SKColorFilter? _tintFilter;
    private SKColorFilter? _tintBase;
    private Color32 _tintColor;

    /// <summary>When set, nothing is drawn (the mesh is kept).</summary>
    public bool cull { get; set; }

    /// <summary>Times the mesh's vertex count was replaced; tests and profilers read it.</summary>
    public int meshUpdateCount { get; private set; }

    public int vertexCount { get; private set; }

    internal SKVertices? Vertices { get; private set; }

    internal Material? Material { get; private set; }

    internal Texture? Texture { get; private set; }

    public Color GetColor() => _color;

    public void SetColor(Color color) => _color = color;

    public float GetAlpha() => _alpha;

    public void SetAlpha(float alpha) => _alpha = alpha;

    public Material? GetMaterial() => Material;

    public void SetMaterial(Material? material, Texture? texture)
    {
        Material = material;
        Texture = texture;
    }

    public void SetTexture(Texture? texture) => Texture = texture;

    /// <summary>Takes the helper's vertices as the mesh: positions in the graphic's local space, UV0 as texture coordinates (0..1, v up).</summary>
    public void SetMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var count = vh.currentVertCount;
        var indexCount = vh.currentIndexCount;
        if (count > MaxVertices)
        {
            EngineLog.LogError($"A UI mesh has {count} vertices; only {MaxVertices} can be drawn, the rest is dropped.");
            count = MaxVertices;
        }
        if (_positions.Length != count)
        {
            _positions = new SKPoint[count];
            _uvs = new SKPoint[count];
            _colors = new SKColor[count];
        }
        var positions = vh.Positions;
        var colors = vh.Colors;
        var uvs = vh.Uv0;
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            var c = colors[i];
            var uv = uvs[i];
            _positions[i] = new SKPoint(p.X, p.Y);
            _uvs[i] = new SKPoint(uv.X, uv.Y);
            _colors[i] = new SKColor(c.R, c.G, c.B, c.A);
        }
        var indices = vh.Indices;
        var kept = 0;
        if (_indices.Length != indexCount)
            _indices = new ushort[indexCount];
        for (var i = 0; i + 2 < indexCount; i += 3)
        {
            int a = indices[i], b = indices[i + 1], d = indices[i + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)d >= (uint)count)
                continue;
            _indices[kept++] = (ushort)a;
            _indices[kept++] = (ushort)b;
            _indices[kept++] = (ushort)d;
        }
        if (kept != _indices.Length)
            Array.Resize(ref _indices, kept);
        Vertices?.Dispose();
        Vertices = kept == 0 ? null : SKVertices.CreateCopy(SKVertexMode.Triangles, _positions, _uvs, _colors, _indices);
        vertexCount = count;
        meshUpdateCount++;
    }

    /// <summary>Drops the mesh.</summary>
    public void Clear()
    {
        Vertices?.Dispose();
        Vertices = null;
        vertexCount = 0;
        _tintFilter?.Dispose();
        _tintFilter = null;
        _tintBase = null;
    }

    /// <summary>The material's effect filter followed by the colour's RGB tint; rebuilt only when either changes.</summary>
    internal SKColorFilter? GetColorFilter()
    {
        var effect = Material?.GetEffectFilter();
        var tint = new Color(_color.R, _color.G, _color.B, 1f).ToColor32();
        if (tint == Color32.White)
            return effect;
        if (_tintFilter is not null && tint == _tintColor && ReferenceEquals(effect, _tintBase))
            return _tintFilter;
        _tintFilter?.Dispose();
        var modulate = SKColorFilter.CreateBlendMode(new SKColor(tint.R, tint.G, tint.B, 255), SKBlendMode.Modulate);
        if (effect is null)
        {
            _tintFilter = modulate;
        }
        else
        {
            _tintFilter = SKColorFilter.CreateCompose(modulate, effect);
            modulate.Dispose();
        }
        _tintColor = tint;
        _tintBase = effect;
        return _tintFilter;
    }
}
