namespace GameEngine;

/// <summary>A bone's setup: its parent (null for a root) and its local transform, rotation in degrees counter-clockwise.</summary>
public sealed class SkeletonBoneData
{
    internal SkeletonBoneData(int index, string name, SkeletonBoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    public SkeletonBoneData? Parent { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1;

    public float ScaleY { get; internal set; } = 1;

    public float Length { get; internal set; }
}
