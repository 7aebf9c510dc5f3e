using GameEngine.UI;
using System.Numerics;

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

    /// <summary>Re-initialises after the renderer rebuilt; a destroyed follower that never woke keeps its subscription and ignores it.</summary>
    public void HandleRebuildRenderer(ISkeletonComponent renderer)
    {
        if (IsDestroyed)
            return;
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
        if (bone is null)
        {
            if (string.IsNullOrEmpty(boneName))
                return;
            bone = renderer.Skeleton?.FindBone(boneName);
            if (bone is null)
            {
                QVDebug.LogError("Bone not found: " + boneName, QVLogFlags.Default);
                return;
            }
        }
        var transform = Transform;
        var skeleton = skeletonTransform!;
        if (transform.Parent == skeleton)
        {
            var local = transform.LocalPosition;
            transform.LocalPosition = new Vector3(bone.WorldX, bone.WorldY, followZPosition ? 0 : local.Z);
            if (followBoneRotation)
                transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 0, bone.WorldRotationX));
        }
        else
        {
            var world = skeleton.TransformPoint(new Vector3(posScale * bone.WorldX, posScale * bone.WorldY, 0));
            transform.Position = new Vector3(world.X, world.Y, followZPosition ? world.Z : transform.Position.Z);
            if (followBoneScale)
                transform.LocalScale = new Vector3(bone.WorldScaleX, bone.WorldScaleY, 1);
            if (followBoneRotation)
            {
                var euler = skeleton.EulerAnglesWorld;
                transform.Rotation = EulerAngles.ToQuaternion(new Vector3(euler.X, euler.Y, euler.Z + bone.WorldRotationX));
            }
        }
        if (followSkeletonFlip && renderer.Skeleton is { } pose)
            transform.LocalScale = new Vector3(1, pose.FlipX == pose.FlipY ? 1 : -1, 1);
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
            _subscribed.OnRebuild -= HandleRebuildRenderer;
        _subscribed = null;
    }
}
