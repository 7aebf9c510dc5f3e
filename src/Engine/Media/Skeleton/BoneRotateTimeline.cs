/*
 * Mixes one bone's keyed rotation into the skeleton's Locals, where it takes effect at the next
 * UpdateWorldTransform.
 */
namespace GameEngine;

/// <summary>Bone rotation keys, added to the setup rotation; blending turns the shorter way.</summary>
internal sealed class BoneRotateTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        ref var bone = ref skeleton.Locals[boneIndex];
        var target = skeleton.SetupLocals[boneIndex].Rotation + keys.Value(from, to, p, 0);
        if (alpha >= 1)
        {
            bone.Rotation = target;
            return;
        }
        var diff = target - bone.Rotation;
        // Takes out whole turns, leaving −180 to 180: from 350 to 10 the difference −340 becomes
        // 20.
        diff -= 360 * MathF.Round(diff / 360);
        bone.Rotation += diff * alpha;
    }
}
