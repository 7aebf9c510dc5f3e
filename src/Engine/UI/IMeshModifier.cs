namespace GameEngine.UI;

/// <summary>Rewrites a graphic's vertices after it populated them; modifiers on an object run in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);

    /// <summary>Rewrites a finished mesh; graphics call the vertex-helper form, so this is for code that holds a mesh.</summary>
    void ModifyMesh(Mesh mesh)
    {
        using var vh = new VertexHelper(mesh);
        ModifyMesh(vh);
        vh.FillMesh(mesh);
    }
}
