namespace GameEngine;

/// <summary>
/// A posed bone: its local transform (set by animations) and its world matrix (a, b, c, d) and position, computed by
/// <see cref="Skeleton.UpdateWorldTransform"/> in the skeleton's space.
/// </summary>
public sealed class SkeletonBone
{
    // Bones an animation does not turn keep their rotation from frame to frame: their sine and cosine are kept too.
    private float _sinCosRotation = float.NaN;
    private float _sin;
    private float _cos;

    internal SkeletonBone(SkeletonBoneData data, Skeleton skeleton, SkeletonBone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public SkeletonBoneData Data { get; }

    public Skeleton Skeleton { get; }

    public SkeletonBone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The world rotation of the bone's x axis in degrees: atan2(c, a).</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * (180f / MathF.PI);

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>A point of the bone's space in the skeleton's space.</summary>
    public System.Numerics.Vector2 LocalToWorld(System.Numerics.Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    internal void UpdateWorldTransform(float fx, float fy)
    {
        if (Rotation != _sinCosRotation)
        {
            (_sin, _cos) = MathF.SinCos(Rotation * (MathF.PI / 180f));
            _sinCosRotation = Rotation;
        }
        float sin = _sin, cos = _cos;
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        float pa, pb, pc, pd, px, py;
        if (Parent is { } p)
        {
            (pa, pb, pc, pd, px, py) = (p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
        else
        {
            (pa, pb, pc, pd, px, py) = (fx, 0, 0, fy, 0, 0);
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public override string ToString() => Data.Name;
}
