namespace GameEngine;

/// <summary>
/// A skeleton as its document describes it: bones (parents first), slots in draw order, one skin, events, animations
/// in document order and the mix durations between animations. Read-only once built; shared by every skeleton
/// posed from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly SkeletonBoneData[] _bones;
    private readonly SkeletonSlotData[] _slots;
    private readonly SkeletonEventData[] _events;
    private readonly SkeletonAnimation[] _animations;
    private readonly Dictionary<string, int> _boneIndex;
    private readonly Dictionary<string, int> _slotIndex;
    private readonly Dictionary<string, int> _eventIndex;
    private readonly Dictionary<string, int> _animationIndex;
    private readonly Dictionary<long, float> _mixes;

    internal SkeletonData(SkeletonBoneData[] bones, SkeletonSlotData[] slots, SkeletonSkin skin, SkeletonEventData[] events,
        SkeletonAnimation[] animations, float defaultMix, Dictionary<long, float> mixes)
    {
        _bones = bones;
        _slots = slots;
        Skin = skin;
        _events = events;
        _animations = animations;
        DefaultMix = defaultMix;
        _mixes = mixes;
        _boneIndex = IndexByName(bones, static b => b.Name);
        _slotIndex = IndexByName(slots, static s => s.Name);
        _eventIndex = IndexByName(events, static e => e.Name);
        _animationIndex = IndexByName(animations, static a => a.Name);
        SetupLocals = new BoneLocal[bones.Length];
        BoneParents = new int[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            SetupLocals[i] = new BoneLocal { X = bone.X, Y = bone.Y, Rotation = bone.Rotation, ScaleX = bone.ScaleX, ScaleY = bone.ScaleY };
            BoneParents[i] = bone.Parent?.Index ?? -1;
        }
        SetupSlotColors = new System.Numerics.Vector4[slots.Length];
        SetupSlotAttachments = new SkeletonAttachment?[slots.Length];
        SlotBones = new int[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            SetupSlotColors[i] = slots[i].Color;
            SetupSlotAttachments[i] = slots[i].Attachment;
            SlotBones[i] = slots[i].Bone.Index;
        }
    }

    // The setup pose as the skeletons' pose arrays hold it, shared by every skeleton posed from this data.
    internal BoneLocal[] SetupLocals { get; }

    internal int[] BoneParents { get; }

    internal System.Numerics.Vector4[] SetupSlotColors { get; }

    internal SkeletonAttachment?[] SetupSlotAttachments { get; }

    internal int[] SlotBones { get; }

    /// <summary>The asset or document the data was read from.</summary>
    public string Name { get; internal set; } = string.Empty;

    public IReadOnlyList<SkeletonBoneData> Bones => _bones;

    public IReadOnlyList<SkeletonSlotData> Slots => _slots;

    public SkeletonSkin Skin { get; }

    public IReadOnlyList<SkeletonEventData> Events => _events;

    public IReadOnlyList<SkeletonAnimation> Animations => _animations;

    /// <summary>The mix duration between two animations without one of their own.</summary>
    public float DefaultMix { get; }

    /// <summary>
    /// Reads a skeleton document. Positions and sizes are multiplied by <paramref name="scale"/>. With
    /// <paramref name="atlases"/>, every attachment's region must be in one of them (the first that has it wins)
    /// and all of them on one texture; without, attachments are drawn untextured.
    /// </summary>
    /// <exception cref="InvalidDataException">The document is malformed: the message names it, the line and column and the problem.</exception>
    public static SkeletonData FromJson(string json, float scale = 1, IReadOnlyList<SkeletonAtlasAsset>? atlases = null, string documentName = "skeleton")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!float.IsFinite(scale) || scale <= 0)
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The import scale must be a positive number.");
        try
        {
            var data = SkeletonJsonReader.Read(DocumentParser.Parse(json, documentName), scale, atlases);
            data.Name = documentName;
            return data;
        }
        catch (DocumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public SkeletonBoneData? FindBone(string boneName) => Find(_bones, _boneIndex, boneName);

    public SkeletonSlotData? FindSlot(string slotName) => Find(_slots, _slotIndex, slotName);

    public SkeletonEventData? FindEvent(string eventName) => Find(_events, _eventIndex, eventName);

    public SkeletonAnimation? FindAnimation(string animationName) => Find(_animations, _animationIndex, animationName);

    /// <summary>The mix duration from one animation to another: their own, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(SkeletonAnimation from, SkeletonAnimation to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return _mixes.TryGetValue(MixKey(from.Index, to.Index), out var d) ? d : DefaultMix;
    }

    /// <summary>Clears the map, then adds every animation's name with the value "", in the data's order.</summary>
    public bool GetAllAnimationName(IDictionary<string, string> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Clear();
        foreach (var a in _animations)
            map[a.Name] = string.Empty;
        return true;
    }

    /// <summary>Clears the list, then appends every animation's name in order.</summary>
    public bool GetAllAnimationName(IList<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        foreach (var a in _animations)
            list.Add(a.Name);
        return true;
    }

    internal static long MixKey(int from, int to) => ((long)from << 32) | (uint)to;

    private static T? Find<T>(T[] items, Dictionary<string, int> index, string name) where T : class =>
        name is not null && index.TryGetValue(name, out var i) ? items[i] : null;

    private static Dictionary<string, int> IndexByName<T>(T[] items, Func<T, string> name)
    {
        var index = new Dictionary<string, int>(items.Length, StringComparer.Ordinal);
        for (var i = 0; i < items.Length; i++)
            index[name(items[i])] = i;
        return index;
    }
}
