using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>
/// Draws a <see cref="Mesh"/> in the world with its shared material's main texture and effects, sorted among the
/// sprite renderers by layer, order and view distance. The mesh is copied for drawing only when its content changed.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component ends with its destroy: OnDestroy releases the native mesh.")]
public sealed class MeshRenderer : Renderer
{
    private readonly MeshBuffer _buffer = new();
    private Mesh? _built;
    private int _builtVersion = -1;

    /// <summary>The mesh drawn, in the object's local space; null draws nothing.</summary>
    public Mesh? mesh { get; set; }

    protected internal override void Collect(DrawList drawList)
    {
        var m = mesh;
        if (!m.IsAlive() || m.vertexCount == 0)
            return;
        if (!ReferenceEquals(m, _built) || m.Version != _builtVersion)
        {
            _buffer.Set(m.VertexData, m.UVData, m.ColorData, m.TriangleData);
            _built = m;
            _builtVersion = m.Version;
        }
        var drawing = MaterialForDrawing;
        var texture = drawing?.mainTexture;
        drawList.AddMesh(drawList.ToDevice(Transform.LocalToWorldMatrix), _buffer, texture.IsAlive() ? texture : null,
            drawing?.GetEffectFilter(), null, drawing?.GetImageFilter(), 1f, clipped: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _buffer.Dispose();
    }
}
