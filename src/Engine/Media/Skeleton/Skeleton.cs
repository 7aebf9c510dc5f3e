using System.Numerics;

namespace GameEngine;

/// <summary>
/// A posed instance of skeleton data: bones (parents first), slots in draw order, flips and a colour. Root bones
/// take the skeleton's matrix (−1 on an axis when flipped, else 1) at the origin as their parent.
/// </summary>
public sealed class Skeleton
{
    // The pose lives in these arrays, indexed by bone and slot; bones and slots are views over them. Setting the
    // setup pose is then a few block copies from the data's own arrays, and the world pass runs over contiguous values.
    internal readonly BoneLocal[] Locals;
    internal readonly BoneLocal[] SetupLocals;
    internal readonly BoneWorld[] Worlds;
    internal readonly int[] Parents;
    internal readonly Vector4[] SlotColors;
    internal readonly Vector4[] SetupSlotColors;
    internal readonly SkeletonAttachment?[] SlotAttachments;
    internal readonly SkeletonAttachment?[] SetupSlotAttachments;
    internal readonly int[] SlotBones;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        (SetupLocals, Parents, SetupSlotColors, SetupSlotAttachments, SlotBones) =
            (data.SetupLocals, data.BoneParents, data.SetupSlotColors, data.SetupSlotAttachments, data.SlotBones);
        var boneCount = SetupLocals.Length;
        Locals = new BoneLocal[boneCount];
        Worlds = new BoneWorld[boneCount];
        BoneArray = new SkeletonBone[boneCount];
        for (var i = 0; i < boneCount; i++)
        {
            var b = data.Bones[i];
            Worlds[i].SinCosRotation = float.NaN;
            BoneArray[i] = new SkeletonBone(b, this, b.Parent is null ? null : BoneArray[b.Parent.Index]);
        }
        var slotCount = SetupSlotColors.Length;
        SlotColors = new Vector4[slotCount];
        SlotAttachments = new SkeletonAttachment?[slotCount];
        SlotArray = new SkeletonSlot[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            var s = data.Slots[i];
            SlotArray[i] = new SkeletonSlot(s, BoneArray[s.Bone.Index], this);
        }
        SetToSetupPose();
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

    public void SetBonesToSetupPose() => SetupLocals.AsSpan().CopyTo(Locals);

    public void SetSlotsToSetupPose()
    {
        SetupSlotColors.AsSpan().CopyTo(SlotColors);
        SetupSlotAttachments.AsSpan().CopyTo(SlotAttachments);
    }

    /// <summary>Computes every bone's world matrix and position from the local transforms, parents first.</summary>
    public void UpdateWorldTransform()
    {
        float fx = FlipX ? -1 : 1, fy = FlipY ? -1 : 1;
        var locals = Locals;
        var worlds = Worlds;
        var parents = Parents;
        for (var i = 0; i < worlds.Length; i++)
        {
            ref readonly var local = ref locals[i];
            ref var world = ref worlds[i];
            // Bones an animation does not turn keep their rotation from frame to frame: their sine and cosine are kept too.
            if (local.Rotation != world.SinCosRotation)
            {
                (world.Sin, world.Cos) = MathF.SinCos(local.Rotation * (MathF.PI / 180f));
                world.SinCosRotation = local.Rotation;
            }
            float sin = world.Sin, cos = world.Cos;
            float la = cos * local.ScaleX, lb = -sin * local.ScaleY, lc = sin * local.ScaleX, ld = cos * local.ScaleY;
            float pa, pb, pc, pd, px, py;
            var p = parents[i];
            if (p >= 0)
            {
                ref readonly var parent = ref worlds[p];
                (pa, pb, pc, pd, px, py) = (parent.A, parent.B, parent.C, parent.D, parent.X, parent.Y);
            }
            else
            {
                (pa, pb, pc, pd, px, py) = (fx, 0, 0, fy, 0, 0);
            }
            world.A = pa * la + pb * lc;
            world.B = pa * lb + pb * ld;
            world.C = pc * la + pd * lc;
            world.D = pc * lb + pd * ld;
            world.X = pa * local.X + pb * local.Y + px;
            world.Y = pc * local.X + pd * local.Y + py;
        }
    }

    /// <summary>The bone of that name, or null.</summary>
    public SkeletonBone? FindBone(string boneName) => Data.FindBone(boneName) is { } b ? BoneArray[b.Index] : null;

    /// <summary>The slot of that name, or null.</summary>
    public SkeletonSlot? FindSlot(string slotName) => Data.FindSlot(slotName) is { } s ? SlotArray[s.Index] : null;
}
