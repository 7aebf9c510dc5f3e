namespace GameEngine;

/// <summary>Bone scale keys, multiplying the setup scale.</summary>
internal sealed class BoneScaleTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        var bone = skeleton.BoneArray[boneIndex];
        bone.ScaleX += (bone.Data.ScaleX * keys.Value(from, to, p, 0) - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * keys.Value(from, to, p, 1) - bone.ScaleY) * alpha;
    }
}
