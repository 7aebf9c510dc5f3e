namespace GameEngine;

/// <summary>Bone rotation keys, added to the setup rotation; blending turns the shorter way.</summary>
internal sealed class BoneRotateTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[1];
        keys.Evaluate(time, v);
        var bone = skeleton.BoneArray[boneIndex];
        var target = bone.Data.Rotation + v[0];
        if (alpha >= 1)
        {
            bone.Rotation = target;
            return;
        }
        var diff = target - bone.Rotation;
        diff -= 360 * MathF.Round(diff / 360);
        bone.Rotation += diff * alpha;
    }
}
