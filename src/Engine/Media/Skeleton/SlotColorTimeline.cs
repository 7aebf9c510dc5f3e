/*
 * Blends one slot's colour in the skeleton's pose towards its keyed value at the given time.
 */
namespace GameEngine;

/// <summary>Slot colour keys (red, green, blue, alpha).</summary>
internal sealed class SlotColorTimeline(int slotIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        // By ref, so the writes below reach the pose, not a copy.
        ref var slot = ref skeleton.SlotColors[slotIndex];
        // From 1 towards a keyed 0.5, alpha 0.5 gives 0.75.
        slot.X += (keys.Value(from, to, p, 0) - slot.X) * alpha;
        slot.Y += (keys.Value(from, to, p, 1) - slot.Y) * alpha;
        slot.Z += (keys.Value(from, to, p, 2) - slot.Z) * alpha;
        slot.W += (keys.Value(from, to, p, 3) - slot.W) * alpha;
    }
}
