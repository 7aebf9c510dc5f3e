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

    // A follower destroyed before it woke never ran its own unsubscribe; it leaves at the first notice instead.
    private void HandleRebuildRenderer(ISkeletonComponent renderer)
    {
        if (IsDestroyed)
            Unsubscribe();
        else
            Initialize();
    }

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
        // Read once: a renderer may initialise on this read, and its rebuild notice re-initialises this follower.
        var skeleton = followed.Skeleton;
        if (skeleton is null)
            return;
        if (_bone is null)
        {
            if (string.IsNullOrEmpty(boneName))
                return;
            _bone = skeleton.FindBone(boneName);
            if (_bone is null)
            {
                EngineLog.LogError("Bone not found: " + boneName, this);
                return;
            }
        }
        SkeletonBonePlacement.Place(Transform, _skeletonTransform!, skeleton, _bone, posScale, followZPosition, followBoneRotation,
            followBoneScale, followSkeletonFlip);
    }
}
