using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// Base of the colour effects: rewrites the graphic's triangle stream in place through one reused list,
/// and rebuilds the graphic when a setting changes.
/// </summary>
public abstract class UIMeshEffect : Behaviour, IMeshModifier
{
    private readonly List<UIVertex> _stream = new();
    private Graphic? _graphic;

    /// <summary>The graphic on the same object, found on first use.</summary>
    public Graphic? graphic => _graphic ??= GetComponent<Graphic>();

    /// <summary>Asks the graphic to rebuild its vertices.</summary>
    public void Refresh() => graphic?.SetVerticesDirty();

    public abstract void ModifyVertices(List<UIVertex> verts);

    public void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled)
            return;
        verts.GetUIVertexStream(_stream);
        ModifyVertices(_stream);
        verts.Clear();
        verts.AddUIVertexTriangleStream(_stream);
    }

    protected void Set<T>(ref T field, T value)
    {
        field = value;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();
}
