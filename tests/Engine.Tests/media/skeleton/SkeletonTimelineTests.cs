/*
 * Checks what single animations do to a skeleton when Animation.Apply is called with a time and an
 * alpha, without any tracks. Rotate, translate and scale keys are relative to the setup pose,
 * while colour and attachment keys set the slot's value. Most rotation cases go through
 * RotationAt, which poses a new skeleton from key text and returns the root's rotation, including
 * the setup rotation of 10.
 */
namespace GameEngine.Tests.media.skeleton;

public sealed class SkeletonTimelineTests
{
    /// <summary>
    /// Builds a new skeleton on each call, so a result never depends on an earlier one. The
    /// animation must be called "Turn", as in SkeletonDocuments.RotateKeys, and alpha 1 applies the
    /// keys in full.
    /// </summary>
    private static float RotationAt(string keys, float time)
    {
        var data = SkeletonData.FromJson(SkeletonDocuments.RotateKeys(keys));
        var skeleton = new Skeleton(data);
        data.FindAnimation("Turn")!.Apply(skeleton, time, 1);
        return skeleton.Bones[0].Rotation;
    }

    // Setup rotation 10 plus the keyed value.
    [Theory]
    [InlineData("""[ { "time": 0.5, "value": 20 }, { "time": 1.5, "value": 60 } ]""", 0f, 30f)]
    [InlineData("""[ { "time": 0.5, "value": 20 }, { "time": 1.5, "value": 60 } ]""", 1f, 50f)]
    [InlineData("""[ { "time": 0.5, "value": 20 }, { "time": 1.5, "value": 60 } ]""", 9f, 70f)]
    [InlineData("""[ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 1, "value": 40 } ]""", 0.99f, 10f)]
    [InlineData("""[ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 1, "value": 40 } ]""", 1f, 50f)]
    // Ease-in (0.5, 0, 1, 1): half way in time x(s) = 0.5 at s ≈ 0.3473, where y = 0.2781.
    [InlineData("""[ { "time": 0, "value": 0, "curve": [0.5, 0, 1, 1] }, { "time": 2, "value": 100 } ]""", 1f, 37.81f)]
    // The straight Bézier (1/3, 1/3, 2/3, 2/3) is linear.
    [InlineData("""[ { "time": 0, "value": 0, "curve": [0.3333333, 0.3333333, 0.6666667, 0.6666667] }, { "time": 2, "value": 100 } ]""", 0.5f, 35f)]
    public void Rotate_keys_interpolate_by_their_curve_and_hold_outside(string keys, float time, float rotation)
    {
        // For the first keys, time 1 is half way between 20 and 60, so 10 + 40 = 50; before 0.5
        // and after 1.5 the nearest key's value holds. A stepped key keeps its value until exactly
        // the time of the next one.
        Assert.Equal(rotation, RotationAt(keys, time), 1);
    }

    [Fact]
    public void A_bezier_follows_its_control_points_on_both_sides_of_the_middle()
    {
        // Ease-out (0, 0, 0.5, 1) mirrors ease-in (0.5, 0, 1, 1): y_out(x) = 1 − y_in(1 − x).
        const string easeIn = """[ { "time": 0, "value": 0, "curve": [0.5, 0, 1, 1] }, { "time": 1, "value": 100 } ]""";
        // The mirror image swaps the two control points and subtracts them from 1: (0.5, 0) and
        // (1, 1) become (0, 0) and (0.5, 1). Below, 10 is subtracted to compare keyed values
        // without the setup rotation.
        const string easeOut = """[ { "time": 0, "value": 0, "curve": [0, 0, 0.5, 1] }, { "time": 1, "value": 100 } ]""";

        foreach (var x in new[] { 0.1f, 0.3f, 0.7f })
            Assert.Equal(100 - (RotationAt(easeIn, 1 - x) - 10), RotationAt(easeOut, x) - 10, 2);
        // The mirror check would also pass if both curves were treated as straight lines. This one
        // rules that out: at a quarter of the time an ease-in must be below the linear value of
        // 25.
        Assert.True(RotationAt(easeIn, 0.25f) < 10 + 25);
    }

    [Fact]
    public void Blending_a_rotation_turns_the_shorter_way()
    {
        var data = SkeletonData.FromJson(SkeletonDocuments.RotateKeys("""[ { "time": 0, "value": 330 } ]"""));
        var skeleton = new Skeleton(data);

        // Alpha 0.5 goes half way from the current rotation to the keyed one. Blending the plain
        // numbers would give 175, on the far side of the circle.
        data.FindAnimation("Turn")!.Apply(skeleton, 0, 0.5f);

        // From 10 towards 340: the short way is −30, so half of it.
        Assert.Equal(-5f, skeleton.Bones[0].Rotation, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, "torso")]
    [InlineData(0.5f, 0.5f, 0.5f, "torso_hit")]
    [InlineData(0.75f, 0.25f, 0.25f, "torso_hit")]
    [InlineData(0.8f, 0.2f, 0.2f, null)]
    public void Colour_and_attachment_keys_set_the_slot(float time, float red, float alpha, string? attachment)
    {
        var data = SkeletonData.FromJson(SkeletonDocuments.Rig);
        var skeleton = new Skeleton(data);

        data.FindAnimation("Blink")!.Apply(skeleton, time, 1);

        var slot = skeleton.FindSlot("body")!;
        // Colour runs from opaque white at 0 to all zero at 1, so red and alpha are both 1 minus
        // the time. The last row hits the key with a null name, which hides the slot.
        Assert.Equal(red, slot.R, 4);
        Assert.Equal(alpha, slot.A, 4);
        // Before its first key (0.5) an attachment timeline holds the first key's value.
        Assert.Equal(time < 0.5f ? "torso_hit" : attachment, slot.Attachment?.Name);
    }

    [Fact]
    public void Translate_adds_to_the_setup_position_and_scale_multiplies_the_setup_scale()
    {
        var data = SkeletonData.FromJson("""
            { "bones": [ { "name": "b", "x": 1, "y": 2, "scaleX": 2, "scaleY": 3 } ],
              "animations": { "A": { "bones": { "b": {
                "translate": [ { "time": 0, "x": 4, "y": -2 } ],
                "scale": [ { "time": 0, "x": 0.5, "y": 2 } ] } } } } }
            """, scale: 10);
        var skeleton = new Skeleton(data);

        data.FindAnimation("A")!.Apply(skeleton, 0, 1);

        var b = skeleton.Bones[0];
        // The import scale of 10 applies to the setup position and to the translate keys: 10 + 40
        // = 50 and 20 - 20 = 0. Scale keys are factors and stay unscaled: 2 × 0.5 = 1 and 3 × 2 =
        // 6.
        Assert.Equal((50f, 0f), (b.X, b.Y));
        Assert.Equal((1f, 6f), (b.ScaleX, b.ScaleY));
    }
}
