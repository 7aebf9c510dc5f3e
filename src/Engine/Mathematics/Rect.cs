/*
 * Stores one corner and a size, and derives the far edges, centre and corner points from them on
 * each read. Writing X or Y therefore moves the whole rectangle, while writing Width or Height
 * moves only the far edge. Sizes are kept as given, negative ones included.
 */
using System.Numerics;

namespace GameEngine;

/// <summary>An axis-aligned rectangle given by its minimum corner and size (y grows upwards).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => default;

    /// <summary>
    /// Corners 1, 2 and 4, 6 give a size of 3 by 4; reversed corners are not swapped and give a
    /// negative size.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>True when the point lies inside, edges included (a negative size is measured from its far edge).</summary>
    public readonly bool Contains(Vector2 point)
    {
        // With X 5 and Width -2 the edges sort to 3 and 5, so 4 counts as inside.
        float x0 = Math.Min(XMin, XMax), x1 = Math.Max(XMin, XMax);
        float y0 = Math.Min(YMin, YMax), y1 = Math.Max(YMin, YMax);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }

    /// <summary>
    /// Strict comparisons mean that touching edges do not overlap: spans 0 to 2 and 2 to 4 fail at
    /// 2 &lt; 2.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>
    /// Compares exactly, without the tolerance Color has.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"(x:{X}, y:{Y}, width:{Width}, height:{Height})");
}
