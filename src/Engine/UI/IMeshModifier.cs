namespace GameEngine.UI;

/// <summary>Rewrites a graphic's vertices after it populated them; modifiers on an object run in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);
}
