using System.Numerics;

namespace GameEngine;

/// <summary>What a slot shows: a region quad or a mesh, drawn from an atlas region in the attachment's colour.</summary>
public abstract class SkeletonAttachment
{
    // Kept here rather than behind virtual members: the mesh builder reads them for every slot of every frame.
    private readonly Vector2[] _vertices;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    private protected SkeletonAttachment(string name, SkeletonAtlasRegion? region, Color color, Vector2[] vertices, Vector2[] uvs, int[] triangles)
    {
        Name = name;
        Region = region;
        Color = color;
        _vertices = vertices;
        _uvs = uvs;
        _triangles = triangles;
    }

    public string Name { get; }

    /// <summary>The atlas region it is drawn from; null when the data was read without an atlas (drawn untextured).</summary>
    public SkeletonAtlasRegion? Region { get; }

    public Color Color { get; }

    /// <summary>Vertices the attachment adds to a mesh.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions in the bone's space.</summary>
    public ReadOnlySpan<Vector2> LocalVertices => _vertices;

    /// <summary>Texture coordinates of the vertices within the atlas texture (v up).</summary>
    public ReadOnlySpan<Vector2> UVs => _uvs;

    /// <summary>Triangle indices (within the attachment's own vertices).</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Texture coordinates within the region (0 to 1, v up) as coordinates of the atlas texture.</summary>
    private protected static Vector2[] InTexture(SkeletonAtlasRegion? region, ReadOnlySpan<Vector2> regionUVs)
    {
        float u0 = region?.U0 ?? 0, v0 = region?.V0 ?? 0, u1 = region?.U1 ?? 1, v1 = region?.V1 ?? 1;
        var uvs = new Vector2[regionUVs.Length];
        for (var i = 0; i < uvs.Length; i++)
            uvs[i] = new Vector2(u0 + regionUVs[i].X * (u1 - u0), v0 + regionUVs[i].Y * (v1 - v0));
        return uvs;
    }
}
