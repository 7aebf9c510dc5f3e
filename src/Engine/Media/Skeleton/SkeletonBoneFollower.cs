using System.Numerics;

namespace GameEngine;

/// <summary>
/// Keeps its object on a bone of a skeleton renderer after every frame's updates: at the bone's position, and as
/// asked with its rotation, scale and the skeleton's flip. A direct child of the skeleton's transform is placed in
/// skeleton space; any other object by the skeleton transform's world point of the bone, scaled by <see cref="posScale"/>.
/// </summary>
public sealed class SkeletonBoneFollower : Behaviour
{
    private ISkeletonComponent? _followed;
    private ISkeletonComponent? _subscribed;
    private Transform? _skeletonTransform;
    private SkeletonBone? _bone;
    private bool _valid;

    /// <summary>The name of the bone followed.</summary>
    [Serialized]
    public string boneName { get; set; } = "";

    /// <summary>Multiplies the bone's position before it becomes a world point; not applied to a direct child of the skeleton.</summary>
    [Serialized]
    public float posScale { get; set; } = 1f;

    [Serialized]
    public bool followZPosition { get; set; } = true;

    [Serialized]
    public bool followBoneRotation { get; set; } = true;

    [Serialized]
    public bool followSkeletonFlip { get; set; }

    [Serialized]
    public bool followBoneScale { get; set; }

    [Serialized]
    public bool initializeOnAwake { get; set; } = true;

    /// <summary>The renderer followed; setting it initialises the follower again.</summary>
    public ISkeletonComponent? FollowedRenderer
    {
        get => _followed;
        set
        {
            _followed = value;
            Initialize();
        }
    }

    /// <summary>Forgets the bone and takes the renderer's transform again once it has skeleton data.</summary>
    public void Initialize()
    {
        _bone = null;
        _skeletonTransform = null;
        Unsubscribe();
        var followed = _followed;
        _valid = followed is not null && followed.IsValid;
        if (!_valid)
            return;
        _skeletonTransform = followed!.Transform;
        followed.OnRebuild += HandleRebuildRenderer;
        _subscribed = followed;
    }

    private void HandleRebuildRenderer(ISkeletonComponent renderer) => Initialize();

    private void Unsubscribe()
    {
        if (_subscribed is not null)
            _subscribed.OnRebuild -= HandleRebuildRenderer;
        _subscribed = null;
    }

    protected override void Awake()
    {
        if (initializeOnAwake)
            Initialize();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void LateUpdate()
    {
        var followed = _followed;
        if (followed is null || followed is Component { IsDestroyed: true } or Component { SceneObject.ActiveInHierarchy: false })
            return;
        if (!_valid)
        {
            Initialize();
            return;
        }
        if (_bone is null)
        {
            if (string.IsNullOrEmpty(boneName))
                return;
            _bone = followed.Skeleton?.FindBone(boneName);
            if (_bone is null)
            {
                EngineLog.LogError("Bone not found: " + boneName, this);
                return;
            }
        }
        Follow(followed.Skeleton!, _bone, _skeletonTransform!);
    }

    private void Follow(Skeleton skeleton, SkeletonBone bone, Transform skeletonTransform)
    {
        var t = Transform;
        if (t.Parent == skeletonTransform)
        {
            var z = followZPosition ? 0f : t.LocalPosition.Z;
            t.LocalPosition = new Vector3(bone.WorldX, bone.WorldY, z);
            if (followBoneRotation)
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.WorldRotationX * (MathF.PI / 180f));
        }
        else
        {
            var point = skeletonTransform.TransformPoint(new Vector3(posScale * bone.WorldX, posScale * bone.WorldY, 0));
            t.Position = new Vector3(point.X, point.Y, followZPosition ? point.Z : t.Position.Z);
            if (followBoneScale)
                t.LocalScale = new Vector3(bone.WorldScaleX, bone.WorldScaleY, 1);
            if (followBoneRotation)
            {
                var e = skeletonTransform.EulerAnglesWorld;
                t.Rotation = EulerAngles.ToQuaternion(new Vector3(e.X, e.Y, e.Z + bone.WorldRotationX));
            }
        }
        if (followSkeletonFlip)
            t.LocalScale = new Vector3(1, skeleton.FlipX == skeleton.FlipY ? 1 : -1, 1);
    }
}
