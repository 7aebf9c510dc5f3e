namespace GameEngine;

/// <summary>Bone translation keys, added to the setup position.</summary>
internal sealed class BoneTranslateTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[2];
        keys.Evaluate(time, v);
        var bone = skeleton.BoneArray[boneIndex];
        bone.X += (bone.Data.X + v[0] - bone.X) * alpha;
        bone.Y += (bone.Data.Y + v[1] - bone.Y) * alpha;
    }
}
