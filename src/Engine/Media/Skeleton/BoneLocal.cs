namespace GameEngine;

/// <summary>A bone's local transform, kept inline in the skeleton's arrays so the setup pose is one block copy.</summary>
internal struct BoneLocal
{
    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX;
    public float ScaleY;
}
