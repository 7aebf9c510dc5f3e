/*
 * Checks the tween actions that move, rotate and scale a transform. A table covers the start,
 * middle and end values of each kind, and separate tests cover per-axis easing, moving targets,
 * followers and the matrices that convert values between coordinate frames. Most tests call Go and
 * then jump with SetNormalizedTime, so they depend on ratios and not on frame timing. Frames
 * builds the rotated and scaled parent that the world and space matrix tests share.
 */
using System.Numerics;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween.actions;

[Collection(EngineCollection.Name)]
public sealed class TransformActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _object = new("moved");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rotations and matrix products leave rounding errors, so positions are compared by distance
    /// instead of exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rows that give no start value rely on the position (1, 1, 1) and scale (2, 2, 2) set by the
    /// test. Move is relative, so (2, 0, -2) ends at (3, 1, -1). PathTo adds its anchor to each
    /// point. Circle takes centre, radius and angles in degrees: 90 degrees on radius 2 around (10,
    /// 0) is (10, 2).
    /// </summary>
    public static TheoryData<string, Func<Tween, Tween>, Func<Transform, Vector3>, Vector3[]> Kinds => new()
    {
        // kind, configuration, what to read, values at time 0 (after Go), 0.5 and 1 (linear ease)
        { "MoveTo", t => t.MoveTo(new Vector3(1, 2, 3), new Vector3(3, 6, 9)), x => x.LocalPosition, [new(1, 2, 3), new(2, 4, 6), new(3, 6, 9)] },
        { "MoveTo from current", t => t.MoveTo(new Vector3(5, 0, 0)), x => x.LocalPosition, [new(1, 1, 1), new(3, 0.5f, 0.5f), new(5, 0, 0)] },
        { "ToX", t => { t.GetAction<MoveTo>().ToX(3); return t; }, x => x.LocalPosition, [new(1, 1, 1), new(2, 1, 1), new(3, 1, 1)] },
        { "FromY", t => { t.GetAction<MoveTo>().FromY(-1).To(new Vector3(1, 3, 1)); return t; }, x => x.LocalPosition, [new(1, -1, 1), new(1, 1, 1), new(1, 3, 1)] },
        { "ScaleTo", t => t.ScaleTo(new Vector3(3, 3, 3)), x => x.LocalScale, [new(2, 2, 2), new(2.5f, 2.5f, 2.5f), new(3, 3, 3)] },
        { "ScaleTo from", t => t.ScaleTo(Vector3.Zero, new Vector3(2, 4, 6)), x => x.LocalScale, [new(0, 0, 0), new(1, 2, 3), new(2, 4, 6)] },
        { "Move", t => t.Move(new Vector3(2, 0, -2)), x => x.LocalPosition, [new(1, 1, 1), new(2, 1, 0), new(3, 1, -1)] },
        { "RotateTo", t => t.RotateTo(new Vector3(0, 0, 90), new Vector3(0, 0, 170)), x => x.LocalEulerAngles, [new(0, 0, 90), new(0, 0, 130), new(0, 0, 170)] },
        { "PathTo", t => { t.PathTo(p => new Vector3(p * 4, p * p, 0)).GetAction<PathTo>().SetAnchor(new Vector3(0, 0, 7)); return t; }, x => x.LocalPosition, [new(0, 0, 7), new(2, 0.25f, 7), new(4, 1, 7)] },
        { "Circle", t => t.Circle(new Vector2(10, 0), 2, 0, 180), x => x.LocalPosition, [new(12, 0, 0), new(10, 2, 0), new(8, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_starts_and_interpolates_its_property(string kind, Func<Tween, Tween> configure, Func<Transform, Vector3> read, Vector3[] expected)
    {
        // The name serves to tell the rows apart in test results; the discard marks it as
        // deliberately unused.
        _ = kind;
        _object.Transform.LocalPosition = Vector3.One;
        _object.Transform.LocalScale = new Vector3(2, 2, 2);
        // Go already applies the start value, so the first check needs no frame and no time
        // change.
        var tween = configure(Tween.Make(_object)).Go();
        Near(expected[0], read(_object.Transform));
        tween.SetNormalizedTime(0.5f);
        Near(expected[1], read(_object.Transform));
        tween.SetNormalizedTime(1f);
        Near(expected[2], read(_object.Transform));
    }

    /// <summary>
    /// Angles are interpolated as plain numbers: halfway from 350 to 10 is 180. The shortest turn
    /// would pass through 0 instead.
    /// </summary>
    [Fact]
    public void RotateTo_from_the_current_angle_turns_back_through_the_middle()
    {
        _object.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        var tween = Tween.Make(_object).RotateTo(new Vector3(0, 0, 10)).Go();

        tween.SetNormalizedTime(0.5f);

        Assert.Equal(180f, _object.Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// EaseOutBack gives 1.0877 at 0.5, so that value marks an eased axis and 0.5 a linear one.
    /// Mode 1 eases x, 2.7 eases y, and 0 and 5 ease both.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0877f, 0.5f)]
    [InlineData(2.7f, 0.5f, 1.0877f)]
    [InlineData(5f, 1.0877f, 1.0877f)]
    [InlineData(0f, 1.0877f, 1.0877f)]
    public void EaseOnly_eases_one_axis_and_moves_the_other_linearly(float mode, float x, float y)
    {
        var tween = Tween.Make(_object).MoveTo(Vector3.Zero, new Vector3(1, 1, 0)).Ease(EaseFunc.EaseOutBack);
        tween.GetAction<MoveTo>().EaseOnly(mode);
        tween.Go().SetNormalizedTime(0.5f);

        Assert.Equal(x, _object.Transform.LocalPosition.X, 3);
        Assert.Equal(y, _object.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_completed_MoveTo_ends_on_the_end_position_on_both_axes()
    {
        var tween = Tween.Make(_object).MoveTo(Vector3.Zero, new Vector3(1, 1, 0)).Ease(EaseFunc.EaseInOutLinear).Duration(0.02f);
        tween.GetAction<MoveTo>().EaseOnly(1);
        tween.Go();

        // The 0.025 s step is longer than the 0.02 s duration, so a single step finishes the
        // tween. Both axes must then be exactly at the end, whichever one is eased.
        _host.Step(0.025);

        Assert.Equal(new Vector3(1, 1, 0), _object.Transform.LocalPosition);
    }

    [Fact]
    public void ToObject_follows_a_moving_target_in_the_parent_frame()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        _object.Transform.SetParent(parent.Transform, false);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(14, 0, 0);
        var tween = Tween.Make(_object).MoveTo(Vector3.Zero, Vector3.Zero);
        // The target replaces the end value given to MoveTo. Its world x of 14 is 4 in the
        // parent's frame, so half way is 2.
        tween.GetAction<MoveTo>().ToObject(target.Transform);
        tween.Go().SetNormalizedTime(0.5f);
        Near(new Vector3(2, 0, 0), _object.Transform.LocalPosition);

        // The target moves after Go, and its new place (0, 8, 0) in the parent's frame is used.
        // The end is thus read again on update, not stored at the start.
        target.Transform.Position = new Vector3(10, 8, 0);
        tween.SetNormalizedTime(1f);

        Near(new Vector3(0, 8, 0), _object.Transform.LocalPosition);
    }

    [Fact]
    public void FromObject_starts_at_that_objects_world_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        _object.Transform.SetParent(parent.Transform, false);
        var from = new SceneObject("from");
        from.Transform.Position = new Vector3(4, 4, 0);
        var to = new SceneObject("to");
        to.Transform.Position = new Vector3(8, 0, 0);

        // World (4, 4, 0) under a parent scaled by 2 is local (2, 2, 0), which Go applies.
        Tween.Make(_object).MoveTo(from, to).Go();

        Near(new Vector3(2, 2, 0), _object.Transform.LocalPosition);
    }

    [Fact]
    public void ScaleTo_scales_the_object_and_then_each_follower()
    {
        var order = new List<string>();
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        // The second argument lists the followers, which receive the same scale as the tweened
        // object. Starting from 1, half way to (3, 2, 1) is (2, 1.5, 1).
        var tween = Tween.Make(_object, [first, second]);
        TweenExt.ScaleTo(tween, 3, 2, 1).Go();

        tween.SetNormalizedTime(0.5f);

        var half = new Vector3(2, 1.5f, 1);
        Assert.Equal([half, half, half], new[] { _object, first, second }.Select(o => o.Transform.LocalScale));
    }

    /// <summary>A parent rotated 90° about z and scaled 2, and a space object moved and scaled: the order of the product shows.</summary>
    private (SceneObject Parent, SceneObject Space) Frames()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The tweened object becomes a child of this parent, so its local and world positions
        // differ and a missing conversion fails the tests.
        _object.Transform.SetParent(parent.Transform, false);
        var space = new SceneObject("space");
        space.Transform.LocalPosition = new Vector3(0, 3, 0);
        space.Transform.LocalScale = new Vector3(3, 3, 3);
        return (parent, space);
    }

    [Fact]
    public void World_matrix_values_land_at_those_world_positions()
    {
        var (_, _) = Frames();
        // The values are meant as world positions, so the check reads Position and not
        // LocalPosition.
        Tween.Make(_object).MoveTo(new Vector3(5, 4, 0), new Vector3(1, 0, 0)).SetMatrixWorld().Go().SetNormalizedTime(0f);
        Near(new Vector3(5, 4, 0), _object.Transform.Position);
    }

    [Fact]
    public void Space_matrix_values_are_in_the_space_objects_frame()
    {
        var (_, space) = Frames();
        // The space object scales by 3 and then shifts y by 3, so (1, 0, 0) stands for world (3,
        // 3, 0) and (0, 1, 0) for (0, 6, 0). The result must also be converted into the parent's
        // frame.
        var tween = Tween.Make(_object).MoveTo(new Vector3(1, 0, 0), new Vector3(0, 1, 0)).SetMatrixSpace(space.Transform).Go();
        Near(space.Transform.TransformPoint(new Vector3(1, 0, 0)), _object.Transform.Position);
        tween.SetNormalizedTime(1f);
        Near(space.Transform.TransformPoint(new Vector3(0, 1, 0)), _object.Transform.Position);
    }

    [Fact]
    public void A_custom_matrix_moves_points_but_directions_lose_the_translation()
    {
        // System.Numerics applies the left factor first: scale by 2, then shift x by 10. The
        // offset and the scale are directions, so they double to (2, 2, 0) and (2, 2, 2) without
        // the 10.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0);
        _object.Transform.LocalPosition = Vector3.Zero;
        var tween = Tween.Make(_object).SetMatrix(m).Move(new Vector3(1, 1, 0)).ScaleTo(new Vector3(1, 1, 1)).Go();
        tween.SetNormalizedTime(1f);

        Assert.Equal(new Vector3(2, 2, 0), _object.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), _object.Transform.LocalScale);
        // Going back to local space both switches the matrix off and resets it to identity.
        Assert.True(tween.SetMatrixLocal().enableMatrix is false && tween.matrix.IsIdentity);
    }

    /// <summary>
    /// Registering PathTo without a function is allowed; the error comes when Go starts the tween.
    /// </summary>
    [Fact]
    public void PathTo_without_a_path_function_fails()
    {
        var tween = Tween.Make(_object);
        tween.GetAction<PathTo>();
        Assert.Throws<InvalidOperationException>(() => tween.Go());
    }
}
