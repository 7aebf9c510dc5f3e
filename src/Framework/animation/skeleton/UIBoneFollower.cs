using GameEngine.UI;

/// <summary>
/// Moves its UI transform onto a bone of a UI skeleton renderer after every frame's updates: as a direct
/// child of the skeleton in the skeleton's own units, otherwise through the skeleton's transform with
/// <see cref="posScale"/>; optionally with the bone's rotation and scale and the skeleton's flip.
/// </summary>
public sealed class UIBoneFollower : Behaviour
{
    [Serialized] internal UISkeletonRenderer? followedRenderer;
    public string boneName = "";
    public float posScale = 1;
    public bool followZPosition = true;
    public bool followBoneRotation = true;
    public bool followBoneScale;
    public bool followSkeletonFlip;
    public bool initializeOnAwake = true;

    [NonSerialized] internal bool valid;
    [NonSerialized] internal SkeletonBone? bone;
    [NonSerialized] internal Transform? skeletonTransform;
    private UISkeletonRenderer? _subscribed;

    public UISkeletonRenderer? FollowedRenderer
    {
        get => followedRenderer;
        set
        {
            followedRenderer = value;
            Initialize();
        }
    }

    protected override void Awake()
    {
        if (initializeOnAwake)
            Initialize();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Forgets the bone and becomes valid once the renderer has skeleton data, subscribed to its rebuilds exactly once.</summary>
    public void Initialize()
    {
        bone = null;
        var renderer = followedRenderer;
        if (!renderer.IsAlive())
        {
            valid = false;
            return;
        }
        valid = renderer.IsValid;
        if (!valid)
            return;
        skeletonTransform = renderer.Transform;
        Unsubscribe();
        renderer.OnRebuild += HandleRebuildRenderer;
        _subscribed = renderer;
    }

    /// <summary>Re-initialises after the renderer rebuilt; a destroyed follower that never woke (so never unsubscribed) leaves instead.</summary>
    public void HandleRebuildRenderer(ISkeletonComponent renderer)
    {
        if (IsDestroyed)
            Unsubscribe();
        else
            Initialize();
    }

    protected override void LateUpdate()
    {
        var renderer = followedRenderer;
        if (!renderer.IsAlive() || !renderer.SceneObject.ActiveInHierarchy)
            return;
        if (!valid)
        {
            Initialize();
            return;
        }
        // Read once: the renderer may initialise on this read, and its rebuild notice re-initialises this follower.
        var skeleton = renderer.Skeleton;
        if (skeleton is null)
            return;
        if (bone is null)
        {
            if (string.IsNullOrEmpty(boneName))
                return;
            bone = skeleton.FindBone(boneName);
            if (bone is null)
            {
                QVDebug.LogError("Bone not found: " + boneName, QVLogFlags.Default);
                return;
            }
        }
        SkeletonBonePlacement.Place(Transform, skeletonTransform!, skeleton, bone, posScale, followZPosition, followBoneRotation,
            followBoneScale, followSkeletonFlip);
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
            _subscribed.OnRebuild -= HandleRebuildRenderer;
        _subscribed = null;
    }
}
