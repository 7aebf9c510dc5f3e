/*
 * Checks how local bone transforms, parents and flips combine into world transforms, and how poses
 * are reset. Chain builds a skeleton of two bones from fragments of JSON; the tests change local
 * values or flips, call UpdateWorldTransform and read the child. World values are results of the
 * last update: setting a local value or resetting a bone does not touch them until the next one.
 */
namespace GameEngine.Tests.media.skeleton;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// The fragments are pasted behind the name and a comma, so each must hold at least one JSON
    /// member and no braces.
    /// </summary>
    private static Skeleton Chain(string root, string child) => new(SkeletonData.FromJson($$"""
        { "bones": [ { "name": "root", {{root}} }, { "name": "child", "parent": "root", {{child}} } ] }
        """));

    /// <summary>Child world matrix and position worked out by hand from the root's and child's local transforms.</summary>
    [Theory]
    // Root turned 90° at (1, 2): the child's x axis points up.
    [InlineData("\"x\": 1, \"y\": 2, \"rotation\": 90", "\"x\": 3", false, false, 1f, 5f, 0f, -1f, 1f, 0f)]
    // Root scaled 2 × 0.5, child turned 90° at (1, 1).
    [InlineData("\"scaleX\": 2, \"scaleY\": 0.5", "\"x\": 1, \"y\": 1, \"rotation\": 90", false, false, 2f, 0.5f, 0f, -2f, 0.5f, 0f)]
    // Flipped horizontally: x mirrors through the skeleton's origin.
    [InlineData("\"x\": 1, \"y\": 2", "\"x\": 3", true, false, -4f, 2f, -1f, 0f, 0f, 1f)]
    // Flipped vertically, child turned 90°.
    [InlineData("\"x\": 1, \"y\": 2", "\"x\": 3, \"y\": 1, \"rotation\": 90", false, true, 4f, -3f, 0f, -1f, -1f, 0f)]
    // Both flips.
    [InlineData("\"x\": 1, \"y\": 2", "\"x\": 3, \"y\": 1", true, true, -4f, -3f, -1f, 0f, 0f, -1f)]
    public void World_transforms_compose_parent_then_child(string root, string child, bool flipX, bool flipY,
        float worldX, float worldY, float a, float b, float c, float d)
    {
        var skeleton = Chain(root, child);
        skeleton.FlipX = flipX;
        skeleton.FlipY = flipY;

        // The flips take effect only here. They mirror the finished world values: with FlipX the
        // child at 1 + 3 = 4 lands at -4, and A and B change sign while C and D do not.
        skeleton.UpdateWorldTransform();

        var bone = skeleton.FindBone("child")!;
        Assert.Equal(worldX, bone.WorldX, 4);
        Assert.Equal(worldY, bone.WorldY, 4);
        // A and C hold the child's x axis in world space, B and D its y axis. With the root scaled
        // 2 × 0.5 and the child turned 90°, the x axis is (0, 0.5) and the y axis (-2, 0).
        Assert.Equal(a, bone.A, 4);
        Assert.Equal(b, bone.B, 4);
        Assert.Equal(c, bone.C, 4);
        Assert.Equal(d, bone.D, 4);
    }

    [Fact]
    public void World_rotation_and_scales_are_read_from_the_world_matrix()
    {
        var skeleton = Chain("\"scaleX\": 2, \"scaleY\": 0.5", "\"x\": 1, \"y\": 1, \"rotation\": 90");
        var bone = skeleton.FindBone("child")!;

        // No update has been called yet, so a new skeleton already has its world transforms. The
        // scales are the lengths of the axes (0, 0.5) and (-2, 0), which is why 2 and 0.5 appear
        // swapped against the root's.
        Assert.Equal(90f, bone.WorldRotationX, 3);
        Assert.Equal(0.5f, bone.WorldScaleX, 4);
        Assert.Equal(2f, bone.WorldScaleY, 4);

        skeleton.FlipX = true;
        skeleton.UpdateWorldTransform();
        // The x axis points straight up, so mirroring x leaves its angle at 90° while the position
        // goes from 2 to -2.
        Assert.Equal(90f, bone.WorldRotationX, 3);
        Assert.Equal(-2f, bone.WorldX, 4);
    }

    [Fact]
    public void Changing_a_parent_moves_its_children_at_the_next_update()
    {
        var skeleton = Chain("\"x\": 0", "\"x\": 2");
        var root = skeleton.FindBone("root")!;
        root.Rotation = 180;
        root.X = 5;

        skeleton.UpdateWorldTransform();

        // The child's offset of 2 is turned by 180° to -2, and the root stands at 5: 5 - 2 = 3.
        Assert.Equal(3f, skeleton.FindBone("child")!.WorldX, 4);
        Assert.Equal(0f, skeleton.FindBone("child")!.WorldY, 4);
    }

    [Fact]
    public void Skeletons_of_one_data_pose_apart_and_a_bone_or_slot_resets_alone()
    {
        var data = SkeletonData.FromJson(SkeletonDocuments.Rig);
        var posed = new Skeleton(data);
        var other = new Skeleton(data);
        var hip = posed.FindBone("hip")!;
        var arm = posed.FindBone("arm")!;
        var body = posed.FindSlot("body")!;
        var hand = posed.FindSlot("hand")!;
        (hip.X, hip.Rotation, arm.ScaleY) = (9, 45, 3);
        (body.R, body.Attachment, hand.A, hand.Attachment) = (0, null, 0.5f, null);

        // The update runs before the resets on purpose: it stores the hip's world x of 9, which
        // the check below expects to survive the reset of its local values.
        posed.UpdateWorldTransform();
        other.UpdateWorldTransform();
        hip.SetToSetupPose();
        body.SetToSetupPose();

        Assert.Equal((2f, 0f), (hip.X, hip.Rotation));
        // The arm and the hand were not reset, so they must keep their changed values even though
        // the hip is the arm's parent.
        Assert.Equal(3f, arm.ScaleY);
        Assert.Equal((1f, "torso"), (body.R, body.Attachment?.Name));
        Assert.Equal((0.5f, null), (hand.A, hand.Attachment));
        Assert.Equal(9f, posed.FindBone("hip")!.WorldX, 4);
        var untouched = other.FindBone("arm")!;
        // The other skeleton shares the data but not the pose: its arm is still at 2 + 4 = 6 and 3
        // + 0 = 3.
        Assert.Equal((6f, 3f, 0.5f), (untouched.WorldX, untouched.WorldY, untouched.ScaleY));
        Assert.Equal("palm", other.FindSlot("hand")!.Attachment?.Name);
    }
}
