namespace GameEngine;

/// <summary>The skeleton's one skin: per slot, its attachments by name.</summary>
public sealed class SkeletonSkin
{
    private readonly Dictionary<string, SkeletonAttachment>[] _bySlot;

    internal SkeletonSkin(int slotCount)
    {
        _bySlot = new Dictionary<string, SkeletonAttachment>[slotCount];
        for (var i = 0; i < slotCount; i++)
            _bySlot[i] = new Dictionary<string, SkeletonAttachment>(StringComparer.Ordinal);
    }

    /// <summary>The slot's attachment of that name, or null.</summary>
    public SkeletonAttachment? GetAttachment(int slotIndex, string name) =>
        _bySlot[slotIndex].GetValueOrDefault(name);

    internal bool Add(int slotIndex, SkeletonAttachment attachment) => _bySlot[slotIndex].TryAdd(attachment.Name, attachment);
}
