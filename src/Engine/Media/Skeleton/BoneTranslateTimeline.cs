namespace GameEngine;

/// <summary>Bone translation keys, added to the setup position.</summary>
internal sealed class BoneTranslateTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        var bone = skeleton.BoneArray[boneIndex];
        bone.X += (bone.Data.X + keys.Value(from, to, p, 0) - bone.X) * alpha;
        bone.Y += (bone.Data.Y + keys.Value(from, to, p, 1) - bone.Y) * alpha;
    }
}
