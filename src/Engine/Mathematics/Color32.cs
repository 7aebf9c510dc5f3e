/*
 * Holds a colour as four bytes and converts implicitly to and from the float Color, exactly
 * comparing components where Color compares approximately.
 */
namespace GameEngine;

/// <summary>An RGBA colour of bytes, as vertex colours and pixels store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255, 255);

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>
    /// Lossy, though no cast shows it: 0.5 scales to 127.5, rounds to 128 and converts back as
    /// about 0.502, which Color's equality treats as different.
    /// </summary>
    public static implicit operator Color32(Color c) => c.ToColor32();

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <summary>
    /// Each component fills its own eight bits, so different colours never share a hash; alpha from
    /// 128 up makes it negative.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
