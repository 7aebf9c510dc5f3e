/*
 * Checks that keyframe clips pose a small object tree correctly when sampled directly, played by a
 * LegacyAnimation or played by an Animator. Rig builds the shared scene and clip, with Line
 * supplying the straight curves, and the tests compare transform, active state and colour with
 * values worked out from those curves. Frames advance only when a test calls the headless host, so
 * elapsed time is the number of frames times the step. Some asserts come straight after Play, with
 * no frame between, because the pose has to be applied at once.
 */
using System.Numerics;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.media;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that share engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnimationClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A straight line from (0, from) to (length, to).</summary>
    private static KeyframeCurve Line(float length, float from, float to)
    {
        // A Hermite segment whose two tangents both equal the slope between its keys is a straight
        // line. Line(1, 0, 2) gives slope 2, so the value at 0.25 is 0.5. A length of zero would
        // divide by zero.
        var slope = (to - from) / length;
        return new KeyframeCurve(new CurveKey(0, from, slope, slope), new CurveKey(length, to, slope, slope));
    }

    /// <summary>The root moves x 0 → 2 over 1 s; child "a" is hidden from 0.5 s; child "b" fades out.</summary>
    private static (SceneObject Root, SceneObject A, SpriteRenderer B, AnimationClip Clip) Rig(string name = "move")
    {
        var root = new SceneObject("root");
        // No curve drives Y, so the 3 set here shows whether a clip that animates only X leaves
        // the other axes alone.
        root.Transform.LocalPosition = new Vector3(0, 3, 0);
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b", typeof(SpriteRenderer));
        b.Transform.SetParent(root.Transform);
        var clip = new AnimationClip(name);
        clip.SetCurve("", AnimatedProperty.PositionX, Line(1, 0, 2));
        // The infinite out tangent turns the segment into a step: the value stays 1 up to 0.5 s
        // and then drops to 0, with no in-between values for a flag.
        clip.SetCurve("a", AnimatedProperty.Active, new KeyframeCurve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(0.5f, 0, 0, 0)));
        clip.SetCurve("b", AnimatedProperty.ColorA, Line(1, 1, 0));
        return (root, a, b.GetComponent<SpriteRenderer>()!, clip);
    }

    [Theory]
    [InlineData(0.25f, 0.5f, true, 0.75f)]
    [InlineData(0.75f, 1.5f, false, 0.25f)]
    [InlineData(5f, 2f, false, 0f)]
    public void A_clip_sampled_at_a_time_sets_position_active_state_and_colour(float time, float x, bool active, float alpha)
    {
        // At 0.25 s the curves give x = 2 · 0.25 = 0.5 and alpha = 1 − 0.25 = 0.75. The 5 s case
        // lies past the last key, so the end values hold: x 2, hidden, alpha 0.
        var (root, a, b, clip) = Rig();
        clip.SampleAnimation(root, time);

        Assert.Equal(x, root.Transform.LocalPosition.X, 4);
        Assert.Equal(3f, root.Transform.LocalPosition.Y);
        Assert.Equal(active, a.ActiveSelf);
        Assert.Equal(alpha, b.color.A, 4);
        Assert.Equal(1f, b.color.R);
        // The length is not set anywhere in Rig; it follows from the last key, which is at 1 s.
        Assert.Equal(1f, clip.length);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.Once, 3f, 2f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    public void Wrap_modes_map_playing_time_into_the_clip(WrapMode mode, float time, float expected)
    {
        // With a length of 2, Loop takes −0.5 to 1.5 by wrapping upwards. PingPong has a period of
        // 4, so 2.5 runs back to 4 − 2.5 = 1.5 and 4.5 starts again at 0.5. Once and ClampForever
        // limit the time to 0..2.
        Assert.Equal(expected, AnimationClip.WrapTime(time, 2f, mode), 4);
    }

    [Fact]
    public void A_legacy_animation_plays_once_to_the_end_and_rewinds_or_loops_by_its_wrap_mode()
    {
        var (root, _, _, clip) = Rig();
        var animation = root.AddComponent<LegacyAnimation>();
        animation.clip = clip;
        Assert.True(animation.Play());
        // Two frames of 0.25 s reach 0.5 s, half of the way to x = 2.
        _host.RunFrames(2, 0.25f);
        Assert.Equal(1f, root.Transform.LocalPosition.X, 4);

        // The total is now 1.25 s, past the 1 s clip. The state switches off and its time rewinds
        // to 0, yet the object keeps the last pose rather than jumping back to x = 0.
        _host.RunFrames(3, 0.25f);
        var state = animation["move"]!;
        Assert.False(state.enabled);
        Assert.Equal(0f, state.time);
        Assert.Equal(2f, root.Transform.LocalPosition.X, 4);

        // Setting the mode on the component has to reach the state that already exists, not just
        // states made later.
        animation.wrapMode = WrapMode.Loop;
        Assert.Equal(WrapMode.Loop, state.wrapMode);
        animation.Play("move");
        // 1.25 s in a looping 1 s clip is 0.25 s, hence x = 0.5.
        _host.RunFrames(5, 0.25f);
        Assert.True(animation.isPlaying);
        Assert.Equal(0.5f, root.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void An_animation_wrap_mode_of_Default_leaves_each_state_its_clips_own()
    {
        var (root, _, _, clip) = Rig();
        clip.wrapMode = WrapMode.Loop;
        var animation = root.AddComponent<LegacyAnimation>();
        animation.clip = clip;
        var state = animation["move"]!;
        // Once is set first so that Default has something to undo; without it the state would
        // still hold the clip's Loop and the check would prove nothing.
        animation.wrapMode = WrapMode.Once;
        animation.wrapMode = WrapMode.Default;
        Assert.Equal(WrapMode.Loop, state.wrapMode);

        animation.Play();
        _host.RunFrames(5, 0.25f);
        Assert.True(animation.isPlaying);
        Assert.Equal(0.5f, root.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_written_state_time_is_where_play_resumes_and_playing_one_state_stops_the_others()
    {
        var (root, _, _, clip) = Rig();
        var animation = root.AddComponent<LegacyAnimation>();
        var other = new AnimationClip("other");
        other.SetCurve("", AnimatedProperty.ScaleX, Line(1, 1, 3));
        animation.AddClip(clip, "move");
        animation.AddClip(other, "grow");
        animation.Play("grow");

        // The time is written while "move" is not playing. Play must start from it instead of
        // rewinding, so x is 2 · 0.75 = 1.5 before any frame has run.
        animation["move"]!.time = 0.75f;
        animation.Play("move");
        Assert.False(animation.IsPlaying("grow"));
        Assert.Equal(1.5f, root.Transform.LocalPosition.X, 4);
        // States are listed in the order they were added, under the name passed to AddClip: the
        // second is "grow" although its clip is called "other".
        Assert.Equal(["move", "grow"], animation.states.Select(s => s.name));
        Assert.False(animation.Play("missing"));
    }

    [Fact]
    public void An_animator_enters_its_default_state_and_plays_a_state_by_name_from_a_normalised_time()
    {
        var (root, _, _, clip) = Rig();
        var spin = new AnimationClip("spin") { wrapMode = WrapMode.Loop };
        spin.SetCurve("", AnimatedProperty.RotationZ, Line(2, 0, 90));
        var controller = new AnimatorController();
        controller.AddState("move", clip);
        controller.AddState("spin", spin);
        var animator = root.AddComponent<Animator>();
        // Assigning the controller is enough to enter the state added first, "move"; the next
        // assert reads it before a frame has run.
        animator.runtimeAnimatorController = controller;

        Assert.Equal([new AnimatorClipInfo(clip, 1f)], animator.GetCurrentAnimatorClipInfo(0));
        _host.RunFrames(6, 0.25f);
        // Not looping: it holds the last frame.
        Assert.Equal(2f, root.Transform.LocalPosition.X, 4);

        // The start is a fraction of the state's length: 0.5 of 2 s is 1 s, where a curve of 45°
        // per second gives 45°. The pose is applied by the call itself.
        animator.Play("spin", 0, 0.5f);
        Assert.Equal(45f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("spin"));
        _host.RunFrames(5, 0.25f);
        // 1 s + 1.25 s of a 2 s loop.
        Assert.Equal(11.25f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(spin, animator.GetCurrentAnimatorClipInfo(0)[0].clip);
    }

    [Fact]
    public void One_clip_shared_by_an_animation_and_an_animator_drives_both_objects_without_allocating()
    {
        // Only the first rig's clip is used. Its curves find their targets by path, so it can
        // drive the second tree, which has the same child names.
        var (root, _, b, clip) = Rig();
        var (otherRoot, _, otherB, _) = Rig();
        // Looping keeps both players at work throughout the measurement; a finished clip would
        // leave nothing to measure.
        clip.wrapMode = WrapMode.Loop;
        var animation = root.AddComponent<LegacyAnimation>();
        animation.clip = clip;
        animation.Play();
        var controller = new AnimatorController();
        controller.AddState("move", clip);
        otherRoot.AddComponent<Animator>().runtimeAnimatorController = controller;
        _host.RunFrames(2, 0.25f);
        Assert.Equal(1f, root.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, otherRoot.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, otherB.color.A, 4);

        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ => _host.Step(1 / 60f)));
        // Both players started together and took the same steps, so they must still be at the same
        // point of the loop.
        Assert.Equal(b.color.A, otherB.color.A, 2);
    }
}
