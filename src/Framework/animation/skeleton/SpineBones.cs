using System.Numerics;

/// <summary>
/// Named bone anchors: the direct children of a "bones" child (or of a designer-set root), looked up by name
/// or by <see cref="BoneType"/>. A name that is not mapped gives the component's own transform, never null.
/// </summary>
public sealed partial class SpineBones : Behaviour
{
    public static readonly string[] BoneNames = ["root", "body", "head", "missile", "center"];

    [Serialized] internal Transform? _bonesRoot;
    private readonly Dictionary<string, Transform> _bonesMap = new(StringComparer.Ordinal);
    private Transform? _transform;

    protected override void Awake()
    {
        _transform = Transform;
        InitBones();
    }

    /// <summary>Maps every direct child of the anchor root by name; a second child with a mapped name ends the scan with an error.</summary>
    public void InitBones()
    {
        var root = _bonesRoot.IsAlive() ? _bonesRoot : Transform.Find("bones");
        if (root is null)
            return;
        _bonesMap.Clear();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!_bonesMap.TryAdd(child.Name, child))
                throw new InvalidOperationException($"Bone anchor '{child.Name}' appears twice under '{root.Name}'.");
        }
    }

    public Transform GetBoneTransform(BoneType type) => GetBoneTransform(BoneNames[(int)type]);

    public Transform GetBoneTransform(string boneName) =>
        _bonesMap.TryGetValue(boneName, out var bone) && bone.IsAlive() ? bone : _transform ??= Transform;

    public Vector3 GetBonePosition(BoneType type) => GetBoneTransform(type).Position;

    public Vector3 GetBonePosition(string boneName) => GetBoneTransform(boneName).Position;
}
