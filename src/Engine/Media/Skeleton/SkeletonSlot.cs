namespace GameEngine;

/// <summary>A posed slot: its colour and the attachment it shows, following its bone.</summary>
public sealed class SkeletonSlot
{
    internal SkeletonSlot(SkeletonSlotData data, SkeletonBone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SkeletonSlotData Data { get; }

    public SkeletonBone Bone { get; }

    public float R { get; set; }

    public float G { get; set; }

    public float B { get; set; }

    public float A { get; set; }

    /// <summary>The attachment shown, or null for none.</summary>
    public SkeletonAttachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        var c = Data.Color;
        (R, G, B, A) = (c.R, c.G, c.B, c.A);
        Attachment = Data.Attachment;
    }

    public override string ToString() => Data.Name;
}
