using System.Numerics;

namespace GameEngine;

/// <summary>A 2D polygon in its object's local space (x, y), moved by <see cref="offset"/>, that answers point tests by the even-odd rule.</summary>
public sealed class PolygonCollider2D : Behaviour
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in order; the last joins the first. Setting copies the array.</summary>
    [Serialized]
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set => _points = value is null ? [] : (Vector2[])value.Clone();
    }

    /// <summary>Added to every corner, in local units.</summary>
    [Serialized]
    public Vector2 offset { get; set; }

    public int pointCount => _points.Length;

    /// <summary>Whether the world point, brought into the object's local plane, lies inside the polygon (even-odd).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        return Contains(_points, new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>The even-odd test: a ray to +x crosses the edges an odd number of times from inside.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Half-open in y so a ray through a shared corner counts it once.
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
