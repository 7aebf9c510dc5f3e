namespace GameEngine;

/// <summary>A slot's setup: the bone it follows, its colour and the attachment it shows (null for none).</summary>
public sealed class SkeletonSlotData
{
    internal SkeletonSlotData(int index, string name, SkeletonBoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>The slot's place in the draw order.</summary>
    public int Index { get; }

    public string Name { get; }

    public SkeletonBoneData Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    public string? AttachmentName { get; internal set; }

    /// <summary>The skin's attachment named <see cref="AttachmentName"/>, resolved once the skin is read.</summary>
    public SkeletonAttachment? Attachment { get; internal set; }
}
