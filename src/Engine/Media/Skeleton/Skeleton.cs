namespace GameEngine;

/// <summary>
/// A posed instance of skeleton data: bones (parents first), slots in draw order, flips and a colour. Root bones
/// take the skeleton's matrix (−1 on an axis when flipped, else 1) at the origin as their parent.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        BoneArray = new SkeletonBone[data.Bones.Count];
        for (var i = 0; i < BoneArray.Length; i++)
        {
            var b = data.Bones[i];
            BoneArray[i] = new SkeletonBone(b, this, b.Parent is null ? null : BoneArray[b.Parent.Index]);
        }
        SlotArray = new SkeletonSlot[data.Slots.Count];
        for (var i = 0; i < SlotArray.Length; i++)
        {
            var s = data.Slots[i];
            SlotArray[i] = new SkeletonSlot(s, BoneArray[s.Bone.Index]);
        }
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones, parents before children.</summary>
    public IReadOnlyList<SkeletonBone> Bones => BoneArray;

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<SkeletonSlot> Slots => SlotArray;

    internal SkeletonBone[] BoneArray { get; }

    internal SkeletonSlot[] SlotArray { get; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float R { get; set; } = 1;

    public float G { get; set; } = 1;

    public float B { get; set; } = 1;

    public float A { get; set; } = 1;

    /// <summary>Bones and slots back to their setup.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in BoneArray)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in SlotArray)
            slot.SetToSetupPose();
    }

    /// <summary>Computes every bone's world matrix and position from the local transforms, parents first.</summary>
    public void UpdateWorldTransform()
    {
        float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
        foreach (var bone in BoneArray)
            bone.UpdateWorldTransform(fx, fy);
    }

    /// <summary>The bone of that name, or null.</summary>
    public SkeletonBone? FindBone(string boneName) => Data.FindBone(boneName) is { } b ? BoneArray[b.Index] : null;

    /// <summary>The slot of that name, or null.</summary>
    public SkeletonSlot? FindSlot(string slotName) => Data.FindSlot(slotName) is { } s ? SlotArray[s.Index] : null;
}
