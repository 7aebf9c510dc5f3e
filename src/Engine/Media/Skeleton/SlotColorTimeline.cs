namespace GameEngine;

/// <summary>Slot colour keys (red, green, blue, alpha).</summary>
internal sealed class SlotColorTimeline(int slotIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var p = keys.Locate(time, out var from, out var to);
        var slot = skeleton.SlotArray[slotIndex];
        slot.R += (keys.Value(from, to, p, 0) - slot.R) * alpha;
        slot.G += (keys.Value(from, to, p, 1) - slot.G) * alpha;
        slot.B += (keys.Value(from, to, p, 2) - slot.B) * alpha;
        slot.A += (keys.Value(from, to, p, 3) - slot.A) * alpha;
    }
}
