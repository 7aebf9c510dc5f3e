/*
 * Checks how a UIBoneFollower places its own transform from a bone of a UISkeletonRenderer. The
 * constructor puts one rig at (10, 20, 5), AddFollower attaches a follower to it, and a step of
 * the host runs the frame in which the bone is copied, so transforms are read after that step. The
 * parent decides the path: directly under the renderer the bone's local values are taken,
 * elsewhere they pass through the rig's transform. The later tests cover what the follower does
 * when the skeleton is rebuilt, the bone is missing or the follower never woke.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class UIBoneFollowerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UISkeletonRenderer _renderer;

    public UIBoneFollowerTests()
    {
        var obj = new SceneObject("rig", typeof(RectTransform), typeof(UISkeletonRenderer));
        obj.Transform.Position = new Vector3(10, 20, 5);
        _renderer = obj.GetComponent<UISkeletonRenderer>()!;
        _renderer.skeletonAsset = SkeletonRig.Asset();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until the bone name, the caller's settings and the renderer are
    /// set, so the follower wakes fully configured. configure runs before FollowedRenderer is
    /// assigned and must not rely on it.
    /// </summary>
    private UIBoneFollower AddFollower(string bone, Transform parent, Action<UIBoneFollower>? configure = null)
    {
        var obj = new SceneObject("follower", typeof(RectTransform));
        obj.SetActive(false);
        obj.Transform.SetParent(parent, false);
        var follower = obj.AddComponent<UIBoneFollower>();
        follower.boneName = bone;
        configure?.Invoke(follower);
        follower.FollowedRenderer = _renderer;
        obj.SetActive(true);
        return follower;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void A_direct_child_takes_the_bone_in_skeleton_units_and_its_rotation_without_the_position_scale()
    {
        // A posScale of 100 would turn the expected x of 1 into 100 if it were applied to a direct
        // child.
        var follower = AddFollower("hand", _renderer.Transform, f => f.posScale = 100);
        // followZPosition keeps its default here, so the 7 has to be overwritten by the bone's 0.
        follower.Transform.LocalPosition = new Vector3(0, 0, 7);

        _host.Step();

        AssertNear(new Vector3(1, 0, 0), follower.Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 90), follower.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Elsewhere_the_bone_goes_through_the_skeleton_transform_scaled_with_bone_scale_rotation_and_kept_z()
    {
        var holder = new SceneObject("holder").Transform;
        var follower = AddFollower("hand", holder, f =>
        {
            f.posScale = 100;
            f.followBoneScale = true;
            f.followZPosition = false;
        });
        follower.Transform.Position = new Vector3(0, 0, -3);

        _host.Step();

        // The hand is at x 1, so x is 1 × 100 + the rig's 10 = 110 and y is 0 × 100 + 20. The z
        // stays at the follower's own -3 instead of the rig's 5, because followZPosition is off.
        AssertNear(new Vector3(110, 20, -3), follower.Transform.Position);
        AssertNear(new Vector3(2, 0.5f, 1), follower.Transform.LocalScale);
        Assert.Equal(90, follower.Transform.EulerAnglesWorld.Z, 3);
    }

    [Fact]
    public void The_skeleton_flip_replaces_the_bone_scale()
    {
        var follower = AddFollower("hand", new SceneObject("holder").Transform, f =>
        {
            f.followBoneScale = true;
            f.followSkeletonFlip = true;
        });
        // The flip shows up as the sign of y: one flipped axis gives -1, and flipping the second
        // as well brings it back to 1. The hand's own scale of 2 and 0.5 must not appear in either
        // result.
        _renderer.Skeleton!.FlipX = true;

        _host.Step();
        AssertNear(new Vector3(1, -1, 1), follower.Transform.LocalScale);

        _renderer.Skeleton.FlipY = true;
        _host.Step();
        AssertNear(new Vector3(1, 1, 1), follower.Transform.LocalScale);
    }

    [Fact]
    public void A_rebuild_of_the_renderer_makes_the_follower_find_the_bone_of_the_new_skeleton()
    {
        var follower = AddFollower("head", _renderer.Transform);
        _host.Step();
        var before = follower.bone;

        // A forced rebuild drops the cached bone at once, and the next frame looks it up by name
        // in the new skeleton. Keeping the old reference would leave the follower reading a
        // skeleton that is no longer updated.
        _renderer.Initialize(true);
        Assert.Null(follower.bone);
        _host.Step();

        Assert.NotSame(before, follower.bone);
        Assert.Same(_renderer.Skeleton!.FindBone("head"), follower.bone);
        AssertNear(new Vector3(0, 1, 0), follower.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_bone_is_logged_every_frame_it_stays_missing()
    {
        AddFollower("tail", _renderer.Transform);
        // Capturing starts after the follower exists, so the two expected messages come from the
        // two frames, one each.
        using var log = new LogCapture();

        _host.RunFrames(2);

        Assert.Equal(["[Default][Bone not found: tail]", "[Default][Bone not found: tail]"], log.Errors);
    }

    [Fact]
    public void A_follower_destroyed_before_it_woke_ignores_the_rebuilds_it_is_still_subscribed_to()
    {
        var obj = new SceneObject("sleeper");
        // Inactive from the start, the follower never wakes, yet assigning the renderer already
        // makes it valid.
        obj.SetActive(false);
        var follower = obj.AddComponent<UIBoneFollower>();
        follower.FollowedRenderer = _renderer;
        Assert.True(follower.valid);
        Objects.DestroyImmediate(obj);
        // Cleared by hand so that a rebuild handler still acting on the destroyed follower would
        // show itself by setting it back to true.
        follower.valid = false;

        _renderer.Initialize(true);

        Assert.False(follower.valid);
    }
}
