/*
 * Runs the value animators for images, sliders, scrollbars and texts on a headless host and checks
 * the displayed value, callbacks and running state. A test builds an object with a target
 * component and animator, calls ExecValueTo, then steps frames, or none where the call itself must
 * finish the work. Expected values come from counted time over duration, so frame counts and
 * lengths matter exactly.
 */
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.values;

[Collection(EngineCollection.Name)]
public sealed class ValueAnimatorTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance per test case, so every case gets and disposes its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The target component goes on first, so it is already there when the animator is added.
    /// </summary>
    private static T Make<T, TComp>() where T : Component where TComp : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<TComp>();
        return obj.AddComponent<T>();
    }

    private GameLoop MakeLoop()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((ms, _) => ms);
        _host.Step();
        return loop;
    }

    /// <summary>
    /// With a duration of 2, a fill of 0.5 means one second counted. Without isUpdateByDelta one
    /// frame adds nothing: five frames of 0.25 s count as 1 s, whatever the timeScale. By delta a
    /// single frame counts, but without a loop 1 s is cut to 0.2 s, giving 0.2 / 2 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f, 5, 0.25, 0.5f)]
    [InlineData(false, false, 2f, 5, 0.25, 0.5f)]
    [InlineData(false, true, 1f, 1, 1.0, 0.1f)]
    [InlineData(true, true, 1f, 1, 1.0, 0.5f)]
    [InlineData(true, false, 1f, 2, 1.0, 0.5f)]
    public void Image_fill_follows_its_clock(bool bound, bool byDelta, float timeScale, int frames, double frameSeconds, float fill)
    {
        var loop = bound ? MakeLoop() : null;
        Time.timeScale = timeScale;
        var animator = Make<UIImageValueTo, Image>();

        animator.ExecValueTo(0, 1, 2, isUpdateByDelta: byDelta, loop: loop);
        _host.RunFrames(frames, frameSeconds);

        Assert.Equal(Image.Type.Filled, animator.Comp!.type);
        Assert.Equal(fill, animator.Comp.fillAmount, 3);
    }

    /// <summary>
    /// Four frames of 0.5 s run past the 1 s duration, so the count also shows that the end action
    /// is not repeated.
    /// </summary>
    [Fact]
    public void A_bound_animator_ends_and_leaves_its_loop()
    {
        var loop = MakeLoop();
        var animator = Make<UISliderValueTo, Slider>();
        var ended = 0;

        animator.ExecValueTo(0, 1, 1, endAction: () => ended++, loop: loop);
        _host.RunFrames(4, 0.5);

        Assert.Equal(1, ended);
        Assert.Equal(1f, animator.Comp!.value);
        Assert.False(animator.isRunning);
        Assert.Null(animator.loop);
    }

    /// <summary>
    /// No frame is stepped, so everything happens inside ExecValueTo; equal begin and end finish at
    /// once even with duration 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.8f, true)]
    [InlineData(1f, 0.5f, 0.5f, false)]
    public void Instant_endings_raise_both_events_and_run_the_end_action_only_for_duration_0(float duration, float begin, float end, bool actionRuns)
    {
        var animator = Make<UIScrollbarValueTo, Scrollbar>();
        var log = new List<string>();
        animator.startEvent.AddListener(() => log.Add("start"));
        animator.endEvent.AddListener(() => log.Add("end"));

        animator.ExecValueTo(begin, end, duration, endAction: () => log.Add("action"));

        Assert.Equal(actionRuns ? new[] { "start", "end", "action" } : new[] { "start", "end" }, log);
        Assert.Equal(end, animator.Comp!.size, 3);
        Assert.False(animator.isRunning);
    }

    [Fact]
    public void Stop_freezes_or_ends_at_once()
    {
        var animator = Make<UIImageValueTo, Image>();
        var ended = 0;
        animator.ExecValueTo(0, 1, 4, endAction: () => ended++);
        _host.RunFrames(5, 0.25);

        // Four of the five frames count, 1 s of 4, so the fill stands at 0.25.
        animator.Stop(false);
        _host.RunFrames(4, 0.25);
        Assert.Equal(0.25f, animator.Comp!.fillAmount, 3);
        Assert.Equal(0, ended);

        // A begin of -1 leaves the current fill in place instead of being written to it.
        animator.ExecValueTo(-1, 0.75f, 4, endAction: () => ended++);
        Assert.Equal(0.25f, animator.Comp.fillAmount, 3);
        animator.Stop(true);
        Assert.Equal(0.75f, animator.Comp.fillAmount, 3);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_throttle_updates_a_text_at_most_once_per_whole_second_of_its_clock()
    {
        var animator = Make<UITextValueTo, Text>();
        animator.SetTextFormat("{0}");
        var texts = new List<string>();

        // The value rises by one per second, so updates between whole seconds would show up as
        // extra texts.
        animator.ExecValueTo(0, 100, 100, delta: 1);
        for (var i = 0; i < 16; i++)
        {
            _host.Step(0.25);
            if (texts.Count == 0 || texts[^1] != animator.Comp!.text)
                texts.Add(animator.Comp!.text);
        }

        // 4 s of 0.25 s frames: one text per whole second instead of one per frame.
        Assert.InRange(texts.Count, 4, 5);
        Assert.All(texts, t => Assert.DoesNotContain(".", t));
    }

    /// <summary>
    /// 90061 s is 1 day, 1 h, 1 min and 1 s: HMS folds the day into 25 hours, while DHMS shows it
    /// and omits a zero day.
    /// </summary>
    [Theory]
    [InlineData("", true, 3661f, "01:01:01")]
    [InlineData("HMS", true, 90061f, "25:01:01")]
    [InlineData("DHMS", true, 90061f, "1:01:01:01")]
    [InlineData("DHMS", true, 3661f, "01:01:01")]
    [InlineData("MS", true, 3661f, "61:01")]
    [InlineData("+Number", true, 12.7f, "+12")]
    [InlineData("{0} pts", true, 12.7f, "12 pts")]
    [InlineData("{0} pts", false, 12.5f, "12.5 pts")]
    public void Text_formats(string format, bool integer, float value, string expected)
    {
        var animator = Make<UITextValueTo, Text>();
        animator.SetTextFormat(format);
        animator.SetValueFormat(integer);

        animator.ExecValueTo(value, value, 0);

        Assert.Equal(expected, animator.Comp!.text);
    }

    /// <summary>
    /// An empty format rounds 12.7 to 13, while +Number cuts it to 12.
    /// </summary>
    [Theory]
    [InlineData("", 12.7f, "13")]
    [InlineData("DHMS", 90061f, "DHMS")]
    [InlineData("HMS", 3661f, "01:01:01")]
    [InlineData("MS", 3661f, "61:01")]
    [InlineData("+Number", 12.7f, "+12")]
    [InlineData("{0} pts", 12.5f, "12.5 pts")]
    public void The_text_twin_formats_a_composite_always_as_a_fraction_and_knows_no_days(string format, float value, string expected)
    {
        var animator = Make<_UITextValueTo, Text>();

        animator.ExecValueTo(value, value, 0, format);

        Assert.Equal(expected, animator.valueText!.text);
    }

    [Fact]
    public void The_scrollbar_twin_cuts_every_step_at_a_fifth_of_a_second_and_stops_at_its_idle_marker()
    {
        var obj = new SceneObject("bar");
        var bar = obj.AddComponent<Scrollbar>();
        var animator = obj.AddComponent<_UIScrollbarValueTo>();

        animator.ExecValueTo(0, 1, 2, isUpdateByDelta: true);
        // Only 0.2 s of this frame counts, and 0.2 / 2 = 0.1.
        _host.Step(1.0);
        Assert.Equal(0.1f, bar.size, 3);

        animator.Stop(false);
        _host.Step(1.0);
        Assert.Equal(0.1f, bar.size, 3);
    }
}
