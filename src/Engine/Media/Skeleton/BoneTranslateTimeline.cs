/*
 * Mixes one bone's keyed offset from its setup position into the skeleton's Locals, which
 * UpdateWorldTransform later reads.
 */
namespace GameEngine;

/// <summary>Bone translation keys, added to the setup position.</summary>
internal sealed class BoneTranslateTimeline(int boneIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        ref var bone = ref skeleton.Locals[boneIndex];
        ref readonly var setup = ref skeleton.SetupLocals[boneIndex];
        // Alpha 0 keeps the current position; setup 10, key 4, current 6 and alpha 0.25 give 8.
        bone.X += (setup.X + keys.Value(from, to, p, 0) - bone.X) * alpha;
        bone.Y += (setup.Y + keys.Value(from, to, p, 1) - bone.Y) * alpha;
    }
}
