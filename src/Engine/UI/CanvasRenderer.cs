using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace GameEngine.UI;

/// <summary>
/// What the renderer draws for one graphic: its finished mesh, material and texture, plus a cull switch
/// and a colour and alpha that tint the mesh without rebuilding it. The mesh is set only when the
/// graphic rebuilds, so an unchanged frame draws the same native vertices again.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Clear releases the native mesh and tint filters, and the graphic that owns the renderer clears it when destroyed.")]
public sealed class CanvasRenderer
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly MeshBuffer _mesh = new();
    private readonly ColorFilterCache _tint = new(tintFirst: false);
    private readonly ColorFilterCache _quadTint = new(tintFirst: true);
    private Color _color = Color.White;
    private float _alpha = 1f;

    /// <summary>When set, nothing is drawn (the mesh is kept).</summary>
    public bool cull { get; set; }

    /// <summary>Times the mesh's vertex count was replaced; tests and profilers read it.</summary>
    public int meshUpdateCount { get; private set; }

    public int vertexCount { get; private set; }

    /// <summary>The finished mesh; its storage is reused by every rebuild.</summary>
    internal MeshBuffer Mesh => _mesh;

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
        if (count > MaxVertices)
            EngineLog.LogError($"A UI mesh has {count} vertices; only {MaxVertices} can be drawn, the rest is dropped.");
        _mesh.Set(CollectionsMarshal.AsSpan(vh.Positions), CollectionsMarshal.AsSpan(vh.Uv0), CollectionsMarshal.AsSpan(vh.Colors), CollectionsMarshal.AsSpan(vh.Indices));
        vertexCount = _mesh.VertexCount;
        meshUpdateCount++;
    }

    /// <summary>Drops the mesh.</summary>
    public void Clear()
    {
        _mesh.Clear();
        _mesh.Dispose();
        vertexCount = 0;
        _tint.Dispose();
        _quadTint.Dispose();
    }

    /// <summary>The material's effect filter followed by the colour's RGB tint; rebuilt only when either changes.</summary>
    internal SKColorFilter? GetColorFilter()
    {
        var tint = new Color(_color.R, _color.G, _color.B, 1f).ToColor32();
        return _tint.Get(Material?.GetEffectFilter(), new SKColor(tint.R, tint.G, tint.B));
    }

    /// <summary>Adds the mesh to a draw list under the graphic's matrix, faded by the canvas groups' alpha.</summary>
    internal void Collect(DrawList list, in Matrix4x4 localToWorld, float groupAlpha, bool maskable)
    {
        if (cull || _mesh.IndexCount == 0)
            return;
        var alpha = groupAlpha * _alpha * _color.A;
        if (alpha <= 0)
            return;
        var filter = GetColorFilter();
        var quadFilter = _mesh.IsQuads && _mesh.HasOneColor ? _quadTint.Get(filter, _mesh.FirstQuadColor) : null;
        list.AddMesh(list.ToDevice(localToWorld), _mesh, Texture, filter, quadFilter, Material?.GetImageFilter(), alpha, maskable, Material);
    }
}
