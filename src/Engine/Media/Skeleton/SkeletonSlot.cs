namespace GameEngine;

/// <summary>A posed slot: its colour and the attachment it shows, following its bone. A view over its skeleton's pose arrays.</summary>
public sealed class SkeletonSlot
{
    private readonly Skeleton _skeleton;
    private readonly int _index;

    internal SkeletonSlot(SkeletonSlotData data, SkeletonBone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
        _index = data.Index;
    }

    public SkeletonSlotData Data { get; }

    public SkeletonBone Bone { get; }

    public float R { get => _skeleton.SlotColors[_index].X; set => _skeleton.SlotColors[_index].X = value; }

    public float G { get => _skeleton.SlotColors[_index].Y; set => _skeleton.SlotColors[_index].Y = value; }

    public float B { get => _skeleton.SlotColors[_index].Z; set => _skeleton.SlotColors[_index].Z = value; }

    public float A { get => _skeleton.SlotColors[_index].W; set => _skeleton.SlotColors[_index].W = value; }

    /// <summary>The attachment shown, or null for none.</summary>
    public SkeletonAttachment? Attachment
    {
        get => _skeleton.SlotAttachments[_index];
        set => _skeleton.SlotAttachments[_index] = value;
    }

    public void SetToSetupPose()
    {
        _skeleton.SlotColors[_index] = _skeleton.SetupSlotColors[_index];
        _skeleton.SlotAttachments[_index] = _skeleton.SetupSlotAttachments[_index];
    }

    public override string ToString() => Data.Name;
}
