using System.Numerics;

namespace GameEngine;

/// <summary>
/// A textured quad placed in its bone's space: centred on (x, y), rotated and scaled, width by height.
/// Its corners are kept top-left, top-right, bottom-right, bottom-left, the order the UI meshes use.
/// </summary>
public sealed class SkeletonRegionAttachment : SkeletonAttachment
{
    private static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];

    internal SkeletonRegionAttachment(string name, SkeletonAtlasRegion? region, Color color,
        float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
        : base(name, region, color)
    {
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
        var r = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float hw = width * scaleX / 2, hh = height * scaleY / 2;
        ReadOnlySpan<Vector2> local = [new(-hw, hh), new(hw, hh), new(hw, -hh), new(-hw, -hh)];
        for (var i = 0; i < 4; i++)
            _corners[i] = new Vector2(x + cos * local[i].X - sin * local[i].Y, y + sin * local[i].X + cos * local[i].Y);
        float u0 = region?.U0 ?? 0, v0 = region?.V0 ?? 0, u1 = region?.U1 ?? 1, v1 = region?.V1 ?? 1;
        _uvs[0] = new Vector2(u0, v1);
        _uvs[1] = new Vector2(u1, v1);
        _uvs[2] = new Vector2(u1, v0);
        _uvs[3] = new Vector2(u0, v0);
    }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public float Width { get; }

    public float Height { get; }

    public override int VertexCount => 4;

    public override ReadOnlySpan<int> Triangles => QuadTriangles;

    public override ReadOnlySpan<Vector2> UVs => _uvs;

    public override ReadOnlySpan<Vector2> LocalVertices => _corners;
}
