/*
 * Mixes one bone's keyed scale factors into the skeleton's Locals, for the next
 * UpdateWorldTransform to read.
 */
namespace GameEngine;

/// <summary>Bone scale keys, multiplying the setup scale.</summary>
internal sealed class BoneScaleTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        ref var bone = ref skeleton.Locals[boneIndex];
        ref readonly var setup = ref skeleton.SetupLocals[boneIndex];
        // Setup 2, key 1.5, current 1 and alpha 0.5 give 1 + (3 − 1) × 0.5 = 2.
        bone.ScaleX += (setup.ScaleX * keys.Value(from, to, p, 0) - bone.ScaleX) * alpha;
        bone.ScaleY += (setup.ScaleY * keys.Value(from, to, p, 1) - bone.ScaleY) * alpha;
    }
}
