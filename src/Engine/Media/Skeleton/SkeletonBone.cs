namespace GameEngine;

/// <summary>
/// A posed bone: its local transform (set by animations) and its world matrix (a, b, c, d) and position, computed by
/// <see cref="Skeleton.UpdateWorldTransform"/> in the skeleton's space. A view over its skeleton's pose arrays.
/// </summary>
public sealed class SkeletonBone
{
    private readonly int _index;

    internal SkeletonBone(SkeletonBoneData data, Skeleton skeleton, SkeletonBone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        _index = data.Index;
    }

    public SkeletonBoneData Data { get; }

    public Skeleton Skeleton { get; }

    public SkeletonBone? Parent { get; }

    private ref BoneLocal Local => ref Skeleton.Locals[_index];

    private ref readonly BoneWorld World => ref Skeleton.Worlds[_index];

    public float X { get => Local.X; set => Local.X = value; }

    public float Y { get => Local.Y; set => Local.Y = value; }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get => Local.Rotation; set => Local.Rotation = value; }

    public float ScaleX { get => Local.ScaleX; set => Local.ScaleX = value; }

    public float ScaleY { get => Local.ScaleY; set => Local.ScaleY = value; }

    public float A => World.A;

    public float B => World.B;

    public float C => World.C;

    public float D => World.D;

    public float WorldX => World.X;

    public float WorldY => World.Y;

    /// <summary>The world rotation of the bone's x axis in degrees: atan2(c, a).</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * (180f / MathF.PI);

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose() => Local = Skeleton.SetupLocals[_index];

    /// <summary>A point of the bone's space in the skeleton's space.</summary>
    public System.Numerics.Vector2 LocalToWorld(System.Numerics.Vector2 local)
    {
        ref readonly var w = ref World;
        return new(w.A * local.X + w.B * local.Y + w.X, w.C * local.X + w.D * local.Y + w.Y);
    }

    public override string ToString() => Data.Name;
}
