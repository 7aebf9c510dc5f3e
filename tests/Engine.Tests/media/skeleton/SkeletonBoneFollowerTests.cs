/*
 * Checks that an object follows a bone of a skeleton through moves, flips, rebuilds and the loss
 * of the renderer. The constructor places a PosedSkeleton in the world away from the origin and
 * turned by 30°, and Follower attaches a SkeletonBoneFollower to it. Each test changes the
 * skeleton or the follower, steps the host and compares the follower's transform. The follower
 * depends on the OnRebuild event to drop a bone it has looked up, so tests that swap the skeleton
 * also control when that event is raised.
 */
using System.Numerics;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.media.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SkeletonBoneFollowerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the log handler below, so a test can check both that an error was logged and that
    /// none was.
    /// </summary>
    private readonly List<string> _errors = new();
    private readonly PosedSkeleton _skeleton;

    public SkeletonBoneFollowerTests()
    {
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error)
                _errors.Add(message);
        };
        _skeleton = new SceneObject("skeleton").AddComponent<PosedSkeleton>();
        _skeleton.Skeleton = NewSkeleton();
        // Position and rotation differ from the defaults, so mistaking skeleton space for world
        // space gives a wrong result instead of passing by chance.
        _skeleton.Transform.Position = new Vector3(5, 5, 2);
        _skeleton.Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 0, 30));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a separate Skeleton on each call, so a test can move a bone in the new one and tell
    /// it from the one followed before.
    /// </summary>
    private static Skeleton NewSkeleton() => new(SkeletonRig.Asset().GetSkeletonData());

    /// <summary>A renderer stand-in: a posed skeleton that tells of its rebuilds and, like the renderers, may rebuild when first read.</summary>
    private sealed class PosedSkeleton : Behaviour, ISkeletonComponent
    {
        private Skeleton? _skeleton;

        public Skeleton? Skeleton
        {
            get
            {
                // Swaps in the waiting skeleton during the read itself, so the rebuild event
                // arrives while the follower is in the middle of using the property.
                if (RebuildOnRead is { } next)
                {
                    // Cleared before Rebuild, because a handler that reads Skeleton again would
                    // otherwise start another rebuild without end. The new skeleton is also stored
                    // first, so handlers already see it.
                    RebuildOnRead = null;
                    _skeleton = next;
                    Rebuild();
                }
                return _skeleton;
            }
            set => _skeleton = value;
        }

        /// <summary>The skeleton the next read initialises to, telling of the rebuild.</summary>
        public Skeleton? RebuildOnRead { get; set; }

        public SkeletonTracks? State => null;

        /// <summary>
        /// Reads the field and not the property, so asking for validity does not set off a waiting
        /// rebuild.
        /// </summary>
        public bool IsValid => _skeleton is not null;

        public event Action<ISkeletonComponent>? OnRebuild;

        /// <summary>
        /// The event is null when nobody listens, which counts as 0.
        /// </summary>
        public int Subscribers => OnRebuild?.GetInvocationList().Length ?? 0;

        public void Rebuild() => OnRebuild?.Invoke(this);
    }

    private SkeletonBoneFollower Follower(Transform? parent, string bone)
    {
        var obj = new SceneObject("follower");
        // The second argument keeps the local transform as it is, rather than the world position,
        // when the parent is set.
        obj.Transform.SetParent(parent, false);
        var follower = obj.AddComponent<SkeletonBoneFollower>();
        follower.boneName = bone;
        // A scale this large makes it obvious whether it was applied: the hand at (1, 0) ends up 1
        // or 100 units away.
        follower.posScale = 100;
        follower.FollowedRenderer = _skeleton;
        return follower;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotations leave small float errors, so points within 0.001 of each other count as equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
    }

    [Fact]
    public void A_direct_child_takes_the_bone_in_skeleton_space_without_the_position_scale()
    {
        var follower = Follower(_skeleton.Transform, "hand");
        // Z starts at 4 so that following it shows: the first step must bring it to the bone's 0,
        // and with followZPosition off the second must leave it at 4.
        follower.Transform.LocalPosition = new Vector3(0, 0, 4);
        _host.Step();

        AssertNear(new Vector3(1, 0, 0), follower.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 90), follower.Transform.LocalEulerAngles);

        follower.followZPosition = false;
        follower.Transform.LocalPosition = new Vector3(0, 0, 4);
        _host.Step();
        AssertNear(new Vector3(1, 0, 4), follower.Transform.LocalPosition);
    }

    // The hand is at (1, 0) in skeleton space, (−1, 0) flipped; world scale (2, 0.5); world rotation 90°.
    [Theory]
    [InlineData(false, false, false, true, 1f, 1f)]
    [InlineData(true, false, false, true, 2f, 0.5f)]
    [InlineData(true, true, false, false, 1f, 1f)]
    [InlineData(true, true, true, false, 1f, -1f)]
    public void Any_other_object_takes_the_scaled_world_point_and_the_flip_rule_replaces_the_bone_scale(
        bool followBoneScale, bool followSkeletonFlip, bool flipX, bool followZ, float scaleX, float scaleY)
    {
        // The parent is not the skeleton and has its own offset, so the follower has to be placed
        // in world space and the offset must not leak into the result.
        var parent = new SceneObject("elsewhere");
        parent.Transform.Position = new Vector3(-3, 1, 0);
        var follower = Follower(parent.Transform, "hand");
        follower.Transform.Position = new Vector3(0, 0, 7);
        follower.followBoneScale = followBoneScale;
        follower.followSkeletonFlip = followSkeletonFlip;
        follower.followZPosition = followZ;
        _skeleton.Skeleton!.FlipX = flipX;
        // Setting the flip does not move the bones; their world values change only with this
        // update.
        _skeleton.Skeleton.UpdateWorldTransform();
        _host.Step();

        var x = flipX ? -100f : 100f;
        var angle = 30f * MathF.PI / 180f;
        // The scaled point (100, 0) is turned by 30° and shifted by (5, 5), giving about (91.6,
        // 55). Z is the skeleton's 2 when followed and otherwise the 7 set above.
        AssertNear(new Vector3(5 + x * MathF.Cos(angle), 5 + x * MathF.Sin(angle), followZ ? 2 : 7), follower.Transform.Position);
        // Following the flip overrides the bone's scale of (2, 0.5) even when both options are on:
        // it gives (1, 1) unflipped and (1, −1) flipped.
        AssertNear(new Vector3(scaleX, scaleY, 1), follower.Transform.LocalScale);
        // The skeleton's 30° plus the bone's 90°. The bone points straight up, so mirroring X
        // leaves its direction, and the sum, unchanged.
        Assert.Equal(120f, follower.Transform.EulerAnglesWorld.Z, 2);
    }

    [Fact]
    public void A_missing_bone_is_logged_every_frame_a_rebuild_looks_the_bone_up_again_and_a_hidden_or_destroyed_renderer_is_left_alone()
    {
        var follower = Follower(null, "nope");
        _host.Step();
        _host.Step();
        Assert.Equal(["Bone not found: nope", "Bone not found: nope"], _errors);

        // A changed name takes effect on the next frame without a rebuild; the head at (0, 1) is
        // scaled to (0, 100).
        follower.boneName = "head";
        _host.Step();
        AssertNear(_skeleton.Transform.TransformPoint(new Vector3(0, 100, 0)), follower.Transform.Position);

        // A new skeleton whose head moved: without the rebuild notice the follower would keep the old bone.
        _skeleton.Skeleton = NewSkeleton();
        _skeleton.Skeleton.FindBone("head")!.Y = 2;
        _skeleton.Skeleton.UpdateWorldTransform();
        _skeleton.Rebuild();
        _host.Step();
        AssertNear(_skeleton.Transform.TransformPoint(new Vector3(0, 200, 0)), follower.Transform.Position);

        _skeleton.SceneObject.SetActive(false);
        // Moved away by hand, so that any further following would show as a change from zero.
        follower.Transform.Position = Vector3.Zero;
        _host.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.Position);

        _skeleton.SceneObject.SetActive(true);
        // Destroys the component while its object is active again, so this case does not pass
        // merely because the renderer is hidden.
        Objects.DestroyImmediate(_skeleton);
        _host.Step();
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        // Still just the two errors from the missing bone: a hidden or destroyed renderer is not
        // reported.
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void A_skeleton_rebuilt_or_dropped_while_the_follower_reads_it_raises_nothing_and_the_new_bone_is_followed()
    {
        var exceptions = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Exception)
                exceptions.Add(message);
        };
        var follower = Follower(null, "head");
        // This option makes the follower depend on the skeleton's own flip and not just on the
        // bone, so a skeleton that goes missing matters here too.
        follower.followSkeletonFlip = true;
        _host.Step();

        var moved = NewSkeleton();
        moved.FindBone("head")!.Y = 2;
        moved.UpdateWorldTransform();
        _skeleton.RebuildOnRead = moved;
        // The rebuild strikes during the first step, while the follower reads the skeleton. The
        // position is checked only after the second, when the new head at Y 2 must be followed.
        _host.Step();
        _host.Step();
        AssertNear(_skeleton.Transform.TransformPoint(new Vector3(0, 200, 0)), follower.Transform.Position);

        // A renderer whose new asset failed keeps no skeleton and tells of no rebuild.
        _skeleton.Skeleton = null;
        _host.Step();

        Assert.Empty(exceptions);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_follower_destroyed_before_it_woke_leaves_the_renderer_at_its_next_rebuild()
    {
        var obj = new SceneObject("sleeper");
        // Inactive before the component is added, so the follower never wakes.
        obj.SetActive(false);
        var follower = obj.AddComponent<SkeletonBoneFollower>();
        follower.FollowedRenderer = _skeleton;
        // Assigning the renderer subscribes at once, even on a follower that has not woken.
        Assert.Equal(1, _skeleton.Subscribers);
        Objects.DestroyImmediate(obj);

        // The destroyed follower still hears this rebuild and must use it to unsubscribe; the
        // count is therefore checked after the event and not right after the destruction.
        _skeleton.Rebuild();

        Assert.Equal(0, _skeleton.Subscribers);
    }
}
