using System.Numerics;

namespace GameEngine;

/// <summary>
/// A textured quad placed in its bone's space: centred on (x, y), rotated and scaled, width by height.
/// Its corners are kept top-left, top-right, bottom-right, bottom-left, the order the UI meshes use.
/// </summary>
public sealed class SkeletonRegionAttachment : SkeletonAttachment
{
    private static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];
    private static readonly Vector2[] QuadUVs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    internal SkeletonRegionAttachment(string name, SkeletonAtlasRegion? region, Color color,
        float x, float y, float rotation, float scaleX, float scaleY, float width, float height)
        : base(name, region, color, Corners(x, y, rotation, width * scaleX, height * scaleY), InTexture(region, QuadUVs), QuadTriangles)
    {
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Width = width;
        Height = height;
    }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float ScaleX { get; }

    public float ScaleY { get; }

    public float Width { get; }

    public float Height { get; }

    private static Vector2[] Corners(float x, float y, float rotation, float width, float height)
    {
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        float hw = width / 2, hh = height / 2;
        Vector2[] corners = [new(-hw, hh), new(hw, hh), new(hw, -hh), new(-hw, -hh)];
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i];
            corners[i] = new Vector2(x + cos * c.X - sin * c.Y, y + sin * c.X + cos * c.Y);
        }
        return corners;
    }
}
