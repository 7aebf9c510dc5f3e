namespace GameEngine;

/// <summary>Slot colour keys (red, green, blue, alpha).</summary>
internal sealed class SlotColorTimeline(int slotIndex, KeyedValues keys) : SkeletonTimeline
{
    public override float LastTime => keys.LastTime;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[4];
        keys.Evaluate(time, v);
        var slot = skeleton.SlotArray[slotIndex];
        slot.R += (v[0] - slot.R) * alpha;
        slot.G += (v[1] - slot.G) * alpha;
        slot.B += (v[2] - slot.B) * alpha;
        slot.A += (v[3] - slot.A) * alpha;
    }
}
