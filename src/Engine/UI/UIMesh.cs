using System.Numerics;

namespace GameEngine.UI;

/// <summary>Quad building shared by the graphics.</summary>
internal static class UIMesh
{
    /// <summary>Adds an axis-aligned quad (top-left, top-right, bottom-right, bottom-left) with its UV rectangle.</summary>
    public static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a quad of four arbitrary corners given in stream order (top-left, top-right, bottom-right, bottom-left roles).</summary>
    public static void AddQuad(VertexHelper vh, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color32 color)
    {
        var start = vh.currentVertCount;
        for (var i = 0; i < 4; i++)
            vh.AddVert(new Vector3(positions[i], 0), color, uvs[i]);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
