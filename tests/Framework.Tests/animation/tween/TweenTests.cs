/*
 * Drives tweens on a headless engine frame by frame and checks their timing, callbacks, events and
 * lifetime. Make builds a tween on the test's scene object together with a probe action, which
 * records the calls it gets and the eased and raw ratios passed to it. A test configures the
 * tween, starts it with Go or GoInverse, then steps the host through Frames. Unless a test sets
 * the time or calls LoopUpdate itself, progress comes from those host steps.
 */
using System.Numerics;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because
/// Time.timeScale is static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TweenTests : IDisposable
{
    // A binary fraction, so sums of frame times are exact.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host and the object are not
    /// carried over.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _object = new("tweened");

    public TweenTests() => _host.Step(Frame);

    public void Dispose() => _host.Dispose();

    private void Frames(int count, float seconds = Frame)
    {
        for (var i = 0; i < count; i++)
            _host.Step(seconds);
    }

    /// <summary>
    /// Asking for the ProbeAction registers it at once, ahead of the actions a test adds later, so
    /// it logs "init" before Go and is updated first.
    /// </summary>
    private (Tween Tween, ProbeAction Probe) Make(float seconds = 1f)
    {
        var tween = Tween.Make(_object).Duration(seconds);
        return (tween, tween.GetAction<ProbeAction>());
    }

    /// <summary>
    /// Go applies ratio 0 at once, hence an "update" before a frame has run. The first frame fires
    /// OnStart and also adds its full 1/64 s, so no frame is spent on starting.
    /// </summary>
    [Fact]
    public void Without_delay_the_start_step_comes_first_and_the_same_step_advances_by_the_whole_delta()
    {
        var (tween, probe) = Make();
        var starts = 0;
        tween.OnStart(() => starts++).Go();
        Assert.Equal(["init", "go", "update"], probe.Calls);
        Assert.Equal((0f, 0f), probe.Last);

        Frames(1);

        Assert.Equal(1, starts);
        Assert.Equal(Frame, tween.currentTime);
        Assert.Equal((Frame, Frame), probe.Last);
    }

    /// <summary>
    /// A delay of 2.5 frames runs out within the third frame. That frame adds its whole delta, so
    /// the time becomes one frame, not the half frame left over. Go sends no update while the delay
    /// is pending.
    /// </summary>
    [Fact]
    public void A_delay_holds_every_action_until_it_runs_out_then_the_whole_delta_counts()
    {
        var (tween, probe) = Make();
        var starts = 0;
        tween.Delay(2.5f * Frame).OnStart(() => starts++).Go();
        Assert.Equal(["init", "go"], probe.Calls);

        Frames(2);
        Assert.Equal((0, 0f), (starts, tween.currentTime));
        Assert.Empty(probe.Updates);

        Frames(1);
        Assert.Equal((1, Frame), (starts, tween.currentTime));
        Frames(1);
        Assert.Equal((1, 2 * Frame), (starts, tween.currentTime));
    }

    [Fact]
    public void A_negative_delay_skips_the_start_step()
    {
        var (tween, _) = Make();
        var starts = 0;
        tween.Delay(-1f).OnStart(() => starts++).Go();

        Frames(2);

        Assert.Equal((0, 2 * Frame), (starts, tween.currentTime));
    }

    [Fact]
    public void The_start_step_repeats_while_the_delay_is_zero_and_the_clock_stands_still()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        var (tween, _) = Make();
        tween.BindGameLoop(loop);
        var starts = 0;
        tween.OnStart(() => starts++).Go();

        // A zero delta leaves the time at 0, and each such step fires OnStart again, so a start
        // callback must tolerate repeats.
        tween.LoopUpdate(0, 0, 0f, 0f);
        tween.LoopUpdate(0, 0, 0f, 0f);
        tween.LoopUpdate(0, 0, 0f, 0f);
        Assert.Equal(3, starts);

        // This step still begins at time 0 and fires the fourth start; the next begins at 0.01 s
        // and fires none.
        tween.LoopUpdate(10, 10, 0.01f, 0.01f);
        tween.LoopUpdate(10, 20, 0.01f, 0.02f);
        Assert.Equal(4, starts);
    }

    [Theory]
    [InlineData(TweenMode.Once, 1f, 1f)]
    [InlineData(TweenMode.Once, 1.5f, 1f)]
    [InlineData(TweenMode.Once, -0.5f, 0f)]
    [InlineData(TweenMode.Clamp, 3f, 1f)]
    [InlineData(TweenMode.Loop, 0.25f, 0.25f)]
    [InlineData(TweenMode.Loop, 1f, 0f)]
    [InlineData(TweenMode.Loop, 2.75f, 0.75f)]
    [InlineData(TweenMode.Loop, -0.25f, 0.75f)]
    [InlineData(TweenMode.PingPong, 0.25f, 0.25f)]
    [InlineData(TweenMode.PingPong, 1f, 1f)]
    [InlineData(TweenMode.PingPong, 1.25f, 0.75f)]
    [InlineData(TweenMode.PingPong, 2f, 0f)]
    [InlineData(TweenMode.PingPong, -0.25f, 0.25f)]
    public void Modes_wrap_the_normalised_time(TweenMode mode, float normalized, float expected)
    {
        // A duration of 2 s keeps seconds and ratios apart. PingPong folds 1.25 to 2 - 1.25 =
        // 0.75, Loop maps -0.25 to 0.75, and Once limits to 0 to 1. Just Trans is wrapped; Real
        // and normalizedTime keep the value given.
        var (tween, probe) = Make(2f);
        tween.Mode(mode).SetNormalizedTime(normalized);

        Assert.Equal(expected, probe.Last.Trans, 6);
        Assert.Equal(normalized, probe.Last.Real, 6);
        Assert.Equal(normalized, tween.normalizedTime, 6);
    }

    [Fact]
    public void The_ease_receives_the_mode_adjusted_time()
    {
        var (tween, probe) = Make();
        // Loop turns 2.5 into 0.5 and the quadratic ease gives 0.5 * 0.5 = 0.25, while the raw
        // ratio stays 2.5.
        tween.Mode(TweenMode.Loop).Ease(EaseFunc.EaseInQuad).SetCurrentTime(2.5f);
        Assert.Equal((0.25f, 2.5f), probe.Last);
    }

    [Fact]
    public void OnUpdate_receives_the_unwrapped_ratio()
    {
        var (tween, _) = Make(0.5f);
        var ratios = new List<float>();
        tween.Mode(TweenMode.Loop).OnUpdate(ratios.Add).Go();
        // Placed one frame early, so the step lands on 1.25 s and reports 1.25 / 0.5 = 2.5 instead
        // of the wrapped 0.5.
        tween.SetCurrentTime(1.25f - Frame);
        Frames(1);
        Assert.Equal(2.5f, ratios[^1]);

        var (back, _) = Make(0.5f);
        var backRatios = new List<float>();
        // Running back from 0 gives -1/64 / 0.5 = -1/32, which reaches the callback even in Clamp
        // mode.
        back.Mode(TweenMode.Clamp).TimeScale(-1f).OnUpdate(backRatios.Add).Go();
        Frames(1);
        Assert.Equal(-Frame / 0.5f, backRatios[^1]);
    }

    [Fact]
    public void Events_fire_once_in_ascending_order_including_ones_a_step_jumps_across()
    {
        var (tween, _) = Make(1f);
        var fired = new List<string>();
        // Added out of order and with two at the same time, so the result shows the sorting and
        // that ties keep the order of adding.
        tween.Mode(TweenMode.Loop)
            .AddEvent(2.5f * Frame, () => fired.Add("c"))
            .AddEvent(0f, () => fired.Add("zero"))
            .AddEvent(Frame / 2, () => fired.Add("a"))
            .AddEvent(Frame / 2, () => fired.Add("b"))
            .Go();

        Frames(1);
        Assert.Equal(["zero", "a", "b"], fired);
        // Moves from 1/64 s to 0.044625 s, past the event at 0.0390625 s, while staying under the
        // 0.03 s cap per frame.
        Frames(1, 0.029f);
        Assert.Equal(["zero", "a", "b", "c"], fired);

        // Later passes of a looping tween and a backward run do not fire them again.
        tween.SetCurrentTime(2f);
        tween.TimeScale(-100f);
        Frames(1);
        Assert.Equal(4, fired.Count);
    }

    [Fact]
    public void Events_fire_in_ascending_order_when_running_backwards()
    {
        var (tween, _) = Make(1f);
        var fired = new List<float>();
        tween.AddEvent(0.995f, () => fired.Add(0.995f)).AddEvent(0.99f, () => fired.Add(0.99f)).AddEvent(0.5f, () => fired.Add(0.5f));
        // The run begins at 1 s and one frame takes it to 0.984375 s. It passes 0.995 before 0.99,
        // yet the two fire lowest first; 0.5 is not reached.
        tween.GoInverse();

        Frames(1);

        Assert.Equal([0.99f, 0.995f], fired);
    }

    [Fact]
    public void Completion_calls_back_first_then_completes_the_actions_then_destroys_the_tween()
    {
        var journal = new List<string>();
        var (tween, probe) = Make(2 * Frame);
        probe.Journal = journal;
        var movedTo = new List<(float, float)>();
        tween.OnCompleted(() => { journal.Add("onComplete"); movedTo.Add(probe.Last); }).Go();
        journal.Clear();

        Frames(1);
        Assert.Equal(["update"], journal);
        Frames(1);

        // The second frame updates the actions to ratio 1 before the callback, which is why the
        // callback sees (1, 1). "complete" and a last update follow, and the tween is gone within
        // the same frame.
        Assert.Equal(["update", "update", "onComplete", "complete", "update"], journal);
        Assert.Equal([(1f, 1f)], movedTo);
        Assert.Equal((1f, 1f), probe.Last);
        Assert.False(tween.IsAlive());
        Assert.Null(Tween.GetAnimation(_object));
    }

    /// <summary>
    /// Go(null) counts as no callback and leaves the earlier one in place. One passed to Go
    /// replaces it, so the third tween logs "given" without "set".
    /// </summary>
    [Fact]
    public void Go_keeps_a_callback_set_before_unless_it_is_given_one()
    {
        var calls = new List<string>();
        Make(Frame).Tween.OnCompleted(() => calls.Add("set")).Go();
        Make(Frame).Tween.OnCompleted(() => calls.Add("set")).Go(null);
        Make(Frame).Tween.OnCompleted(() => calls.Add("set")).Go(() => calls.Add("given"));

        Frames(1);

        Assert.Equal(["set", "set", "given"], calls);
    }

    [Fact]
    public void GoInverse_shows_the_end_runs_backwards_and_completes_at_the_start()
    {
        var (tween, probe) = Make(2 * Frame);
        var completed = false;
        // GoInverse replaces the scale of 3 with plain backward speed: one frame goes from 2/64 to
        // 1/64 s, ratio 0.5. At triple speed the start would already be reached.
        tween.TimeScale(3f).OnCompleted(() => completed = true).GoInverse();
        Assert.Equal((1f, 1f), probe.Last);

        Frames(1);
        Assert.Equal((0.5f, 0.5f), probe.Last);
        Frames(1);

        Assert.True(completed);
        Assert.Equal((0f, 0f), probe.Last);
    }

    /// <summary>
    /// A scale of 0 is handled like a negative one, whose finish is time 0. The tween already
    /// stands there, so the first frame completes it.
    /// </summary>
    [Fact]
    public void A_time_scale_of_zero_counts_as_backwards_so_a_tween_at_zero_completes_at_once()
    {
        var (tween, probe) = Make();
        var completed = false;
        tween.TimeScale(0f).OnCompleted(() => completed = true).Go();

        Frames(1);

        Assert.True(completed);
        Assert.Equal((0f, 0f), probe.Last);
    }

    [Fact]
    public void A_zero_length_tween_reaches_its_end_at_once_and_never_divides_by_zero()
    {
        var (tween, probe) = Make(0f);
        var ratios = new List<float>();
        // A negative duration acts like zero: the single step reports ratio 1, not a negative
        // number or NaN.
        tween.Duration(-3f).OnUpdate(ratios.Add).Go();
        Frames(1);

        Assert.Equal([1f], ratios);
        Assert.Equal((1f, 1f), probe.Last);
        Assert.False(tween.IsAlive());

        var (inverse, inverseProbe) = Make(0f);
        inverse.GoInverse();
        Assert.Equal((1f, 1f), inverseProbe.Last);
        Frames(1);
        Assert.Equal((0f, 0f), inverseProbe.Last);
        Assert.All(inverseProbe.Updates, u => Assert.True(float.IsFinite(u.Trans) && float.IsFinite(u.Real)));
    }

    [Fact]
    public void An_unbound_tween_advances_at_most_the_cap_per_frame_on_the_chosen_clock()
    {
        var (capped, _) = Make();
        capped.Go();
        // The 0.25 s frame is cut to 0.03 s, so a long frame cannot make the tween jump.
        Frames(1, 0.25f);
        Assert.Equal(0.03f, capped.currentTime);

        var (scaled, _) = Make();
        var (unscaled, _) = Make();
        scaled.Go();
        unscaled.IgnoreSystemTimeScale(true).Go();
        // The halved clock reaches just the tween that follows the system time scale. The setting
        // is static, so it is put back right after the frame.
        Time.timeScale = 0.5f;
        Frames(1);
        Time.timeScale = 1f;

        Assert.Equal(Frame / 2, scaled.currentTime);
        Assert.Equal(Frame, unscaled.currentTime);
    }

    [Fact]
    public void Pause_and_resume_stop_and_restart_advancing()
    {
        var (tween, _) = Make();
        // The two paused frames are not caught up: after Resume the time is one frame, not three.
        tween.Go().Pause();
        Frames(2);
        Assert.Equal((false, 0f), (tween.isRunning, tween.currentTime));
        tween.Resume();
        Frames(1);
        Assert.Equal(Frame, tween.currentTime);
    }

    [Fact]
    public void Every_registered_action_is_applied_each_step_in_registration_order()
    {
        var (tween, probe) = Make();
        var journal = new List<string>();
        probe.Journal = journal;
        // A distance of 64 over 1 s moves exactly 1 per frame of 1/64 s, so the vectors can be
        // compared without a tolerance.
        tween.ValueTo(0f, 1f, v => journal.Add($"value {v}"))
            .MoveTo(Vector3.Zero, new Vector3(64, 0, 0))
            .ScaleTo(Vector3.Zero, new Vector3(0, 64, 0))
            .Go();
        journal.Clear();

        Frames(1);

        Assert.Equal(["update", $"value {Frame}"], journal);
        Assert.Equal(new Vector3(1, 0, 0), _object.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), _object.Transform.LocalScale);
    }

    [Fact]
    public void GetAction_registers_one_action_per_kind_and_rejects_other_types()
    {
        var (tween, probe) = Make();
        Assert.Same(probe, tween.GetAction<ProbeAction>());
        Assert.Same(probe, tween.GetAction(typeof(ProbeAction)));
        Assert.IsType<ValueTo>(tween.GetAction(typeof(ValueTo)));
        Assert.Same(tween.GetAction<ValueTo>(), tween.GetAction(typeof(ValueTo)));

        // string is not an IAction, IAction itself cannot be instantiated, and NeedsArgument has
        // no parameterless constructor.
        Assert.Throws<ArgumentException>(() => tween.GetAction(typeof(string)));
        Assert.Throws<ArgumentException>(() => tween.GetAction(typeof(IAction)));
        Assert.Throws<ArgumentException>(() => tween.GetAction(typeof(NeedsArgument)));
    }

    private sealed class NeedsArgument(int value) : IAction
    {
        public int Value { get; } = value;
    }

    [Fact]
    public void Make_adds_tweens_and_clearing_destroys_the_earlier_ones()
    {
        var first = Tween.Make(_object);
        var second = Tween.Make(_object);
        Assert.Equal([first, second], Tween.GetAnimtions(_object));
        Assert.Same(first, Tween.GetAnimation(_object));

        var third = Tween.Make(_object, clearAll: true);
        // A frame passes before the count, giving the destroyed tweens time to leave the object.
        Frames(1);

        Assert.Equal([third], Tween.GetAnimtions(_object));
        var followers = new List<SceneObject>();
        Assert.Same(followers, Tween.Make(_object, followers).tweenFollowers);
    }

    [Fact]
    public void Disabling_and_destroying_call_back_and_can_locate_to_the_end()
    {
        var calls = new List<string>();
        var (kept, keptProbe) = Make();
        kept.OnTweenDisable(() => calls.Add("disable")).OnTweenDestroy(() => calls.Add("destroy")).Go();
        var (removed, removedProbe) = Make();
        removed.RemoveSelfWhenDisabled(true).LocateToEndWhenDestroyed(true).OnTweenDestroy(() => calls.Add("removed")).Go();

        // The kept tween reports the disabling and survives at ratio 0. The other one destroys
        // itself and, being told to locate to the end, applies ratio 1.
        _object.SetActive(false);
        Frames(1);

        Assert.Equal(["disable", "removed"], calls);
        Assert.True(kept.IsAlive());
        Assert.False(removed.IsAlive());
        Assert.Equal((1f, 1f), removedProbe.Last);
        Assert.Equal((0f, 0f), keptProbe.Last);

        kept.Destroy();
        Frames(1);
        Assert.Equal(["disable", "removed", "destroy"], calls);
    }
}
