using System.Numerics;
using System.Runtime.InteropServices;

namespace GameEngine.UI;

/// <summary>A mesh modifier that draws its graphic once more, offset and in one colour, below the graphic itself.</summary>
public class Shadow : Behaviour, IMeshModifier
{
    private readonly List<UIVertex> _stream = new();
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;
    private Graphic? _graphic;

    /// <summary>The graphic on the same object, found on first use.</summary>
    public Graphic? graphic => _graphic ??= GetComponent<Graphic>();

    [Serialized]
    public Color effectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>The copy's offset in the graphic's local units.</summary>
    [Serialized]
    public Vector2 effectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Whether the copy's alpha is scaled by each vertex's own alpha.</summary>
    [Serialized]
    public bool useGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            graphic?.SetVerticesDirty();
        }
    }

    public virtual void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled)
            return;
        verts.GetUIVertexStream(_stream);
        ApplyShadow(_stream, _effectColor.ToColor32(), 0, _stream.Count, _effectDistance.X, _effectDistance.Y);
        verts.Clear();
        verts.AddUIVertexTriangleStream(_stream);
    }

    /// <summary>
    /// Appends an unchanged copy of every vertex in [<paramref name="start"/>, <paramref name="end"/>) to the list, then
    /// moves the originals by (x, y) and gives them <paramref name="color"/>: the copies, appended later, draw on top.
    /// </summary>
    protected void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var count = verts.Count;
        var added = end - start;
        if (verts.Capacity < count + added)
            verts.Capacity = count + added;
        // Works on the list's storage: a vertex is large, and indexer copies would cost as much as the work.
        CollectionsMarshal.SetCount(verts, count + added);
        var span = CollectionsMarshal.AsSpan(verts);
        for (var i = start; i < end; i++)
        {
            ref var vertex = ref span[i];
            span[count + i - start] = vertex;
            vertex.position.X += x;
            vertex.position.Y += y;
            var shadowColor = color;
            if (_useGraphicAlpha)
                shadowColor.A = (byte)(shadowColor.A * vertex.color.A / 255);
            vertex.color = shadowColor;
        }
    }

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
