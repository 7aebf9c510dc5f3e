using GameEngine.UI;

namespace Framework.Tests.support;

/// <summary>Keeps the triangle stream a graphic hands the mesh modifiers after the ones before it.</summary>
public sealed class MeshCapture : Behaviour, IMeshModifier
{
    public readonly List<UIVertex> Stream = new();
    public int Calls;

    public void ModifyMesh(VertexHelper verts)
    {
        verts.GetUIVertexStream(Stream);
        Calls++;
    }
}
