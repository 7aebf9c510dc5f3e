namespace GameEngine;

/// <summary>A bone's world matrix (a, b, c, d) and position, with the rotation its cached sine and cosine are for.</summary>
internal struct BoneWorld
{
    public float A;
    public float B;
    public float C;
    public float D;
    public float X;
    public float Y;
    public float SinCosRotation;
    public float Sin;
    public float Cos;
}
