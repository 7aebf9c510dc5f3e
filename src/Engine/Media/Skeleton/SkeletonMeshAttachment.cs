using System.Numerics;

namespace GameEngine;

/// <summary>
/// A textured triangle mesh that follows its slot's bone rigidly: vertices in the bone's space, texture
/// coordinates given within the region (0 to 1, v up) and kept as coordinates of the atlas texture.
/// </summary>
public sealed class SkeletonMeshAttachment : SkeletonAttachment
{
    private readonly Vector2[] _vertices;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    internal SkeletonMeshAttachment(string name, SkeletonAtlasRegion? region, Color color, Vector2[] vertices, Vector2[] regionUVs, int[] triangles)
        : base(name, region, color)
    {
        _vertices = vertices;
        _triangles = triangles;
        _uvs = new Vector2[regionUVs.Length];
        float u0 = region?.U0 ?? 0, v0 = region?.V0 ?? 0, u1 = region?.U1 ?? 1, v1 = region?.V1 ?? 1;
        for (var i = 0; i < regionUVs.Length; i++)
            _uvs[i] = new Vector2(u0 + regionUVs[i].X * (u1 - u0), v0 + regionUVs[i].Y * (v1 - v0));
    }

    public override int VertexCount => _vertices.Length;

    public override ReadOnlySpan<int> Triangles => _triangles;

    public override ReadOnlySpan<Vector2> UVs => _uvs;

    public override ReadOnlySpan<Vector2> LocalVertices => _vertices;
}
