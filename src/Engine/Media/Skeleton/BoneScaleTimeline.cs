namespace GameEngine;

/// <summary>Bone scale keys, multiplying the setup scale.</summary>
internal sealed class BoneScaleTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[2];
        keys.Evaluate(time, v);
        var bone = skeleton.BoneArray[boneIndex];
        bone.ScaleX += (bone.Data.ScaleX * v[0] - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * v[1] - bone.ScaleY) * alpha;
    }
}
