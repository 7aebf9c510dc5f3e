namespace GameEngine;

/// <summary>Slot attachment keys; a discrete value, so it switches at its key whatever the blend.</summary>
internal sealed class SlotAttachmentTimeline(int slotIndex, float[] times, SkeletonAttachment?[] attachments) : SkeletonTimeline
{
    public override float LastTime => times[^1];

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0)
            return;
        var key = time <= times[0] ? 0 : KeyedValues.KeyBefore(times, time);
        skeleton.SlotAttachments[slotIndex] = attachments[key];
    }
}
