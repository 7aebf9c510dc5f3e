/*
 * Tests a run that lights child hubs one after another until it stops on a target child. Make
 * builds the run with its hubs and hooks a recorder to each of them, so events land in the shared
 * _calls list in the order they fire. Tests call Begin, drive frames through the host and then
 * compare the number of OnEnter entries, the order of events and the current index. Some runs are
 * bound to a GameLoop to show which clock paces them.
 */
using UAnimation;

namespace Framework.Tests.ui.widgets.run;

/// <summary>A run of lights over eight child hubs whose wired calls record the order.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIRunEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Entries have the form "OnEnter 6" or "OnEnd run": the event type, then the child's index or
    /// the word run. The list is not cleared within a test, so counts add up over successive runs.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private UIRunEvents Make(int children = 8, GameLoop? loop = null, EaseFuncSelector? ease = null)
    {
        var root = new SceneObject("run");
        // The object stays inactive while hubs, listeners and ease are attached, so the component
        // becomes active with its list already filled.
        root.SetActive(false);
        var run = root.AddComponent<UIRunEvents>();
        run.uiEvent = root.AddComponent<UIEvent>();
        Record(run.uiEvent, "run");
        for (var i = 0; i < children; i++)
        {
            var child = new SceneObject("light" + i);
            child.Transform.SetParent(root.Transform, false);
            var hub = child.AddComponent<UIEvent>();
            Record(hub, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            run.eventItems.Add(hub);
        }
        if (ease is not null)
            run.runEase = ease;
        root.SetActive(true);
        run.loop = loop;
        return run;
    }

    private void Record(UIEvent hub, string name)
    {
        foreach (var type in new[] { UIEventType.OnStart, UIEventType.OnEnter, UIEventType.OnLeave, UIEventType.OnEnd })
            hub.AddEventListener(type, () => _calls.Add(type + " " + name), forceAdd: true);
    }

    /// <summary>
    /// One step enters one child, so this count equals the number of steps made so far.
    /// </summary>
    private int Entered() => _calls.Count(c => c.StartsWith("OnEnter", StringComparison.Ordinal));

    /// <summary>
    /// The steps are one full loop of 8 plus the forward distance from child 5. To child 2 that is
    /// 5 steps past the wrap, so 13; to child 7 it is 2, so 10; to child 5 itself it is 0, so 8.
    /// </summary>
    [Theory]
    [InlineData(2, 13)]
    [InlineData(7, 10)]
    [InlineData(5, 8)]
    public void From_child_5_of_8_with_one_loop_the_run_makes_its_steps_and_stops_on_the_target(int target, int steps)
    {
        var run = Make();
        run.SetCurrentIndex(5);

        run.Begin(target);
        Assert.Equal(steps, run.totalRunTimes);
        // Four seconds of frames outlast the three-second run, so the assertions see it finished.
        _host.RunFrames(40, 0.1);

        Assert.False(run.isRunning);
        Assert.Equal(steps, Entered());
        Assert.Equal(target, run.currentIndex);
        Assert.Equal(new[] { "OnStart run", "OnStart 5", "OnLeave 5", "OnEnter 6" }, _calls.Take(4));
        // The last child is entered first, then the run's own hub reports the end, and the target
        // child reports it last.
        Assert.Equal(new[] { "OnEnter " + target, "OnEnd run", "OnEnd " + target }, _calls.TakeLast(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_linear_run_of_3_seconds_steps_evenly_and_end_makes_the_last_steps(bool bound)
    {
        var run = Make(loop: bound ? RunWidgetClock.StartedLoop(_host) : null);
        run.SetCurrentIndex(5);
        run.Begin(2);
        // The first advance takes its start time; from then on floor(13 × t / 3) steps are due.
        _host.Step(0.1);
        Assert.Equal(0, Entered());

        var seen = new List<int>();
        for (var frame = 1; frame <= 29; frame++)
        {
            _host.Step(0.1);
            seen.Add(Entered());
        }
        // After frame k the run has made floor(13k / 30) steps: 3 at frame 7 (91 / 30) and 12 at
        // frame 29 (377 / 30). The thirteenth is still due then and comes with the next frame,
        // which also ends the run.
        Assert.Equal(Enumerable.Range(1, 29).Select(k => (int)Math.Floor(13 * k / 30.0 + 1e-9)), seen);
        Assert.True(run.isRunning);

        _host.Step(0.1);
        Assert.False(run.isRunning);
        Assert.Equal(13, Entered());

        // Started again without a target after the end: no steps are due.
        run.Begin();
        _host.RunFrames(40, 0.1);
        Assert.Equal(13, Entered());
        Assert.Equal(2, run.currentIndex);
    }

    [Fact]
    public void A_bound_run_follows_its_loop_clock_not_real_time()
    {
        var loop = RunWidgetClock.StartedLoop(_host);
        var run = Make(loop: loop);
        run.Begin(2);
        _host.Step(0.1);
        // Stops the loop's clock while the host goes on delivering frames. Four real seconds would
        // finish an unbound run, but this one makes no step.
        loop.timeScale = 0;

        _host.RunFrames(40, 0.1);
        Assert.True(run.isRunning);
        Assert.Equal(0, Entered());

        loop.timeScale = 1;
        _host.RunFrames(31, 0.1);
        Assert.False(run.isRunning);
        Assert.Equal(10, Entered());
    }

    [Fact]
    public void An_overshooting_ease_never_steps_past_the_count()
    {
        // This ease rises above 1 before it settles, so 11 steps times the eased value would
        // exceed 11 for a while. The count must be capped, or the run would pass its target.
        var run = Make(ease: new EaseFuncSelector { codeImplements = true, funcLongName = "Main/UAnimation.EaseFunc/EaseOutBack" });
        run.SetCurrentIndex(0);
        run.Begin(3);

        var seen = new List<int>();
        for (var frame = 0; frame < 32; frame++)
        {
            _host.Step(0.1);
            seen.Add(Entered());
        }

        Assert.Equal(seen.OrderBy(n => n), seen);
        Assert.All(seen, n => Assert.InRange(n, 0, 11));
        Assert.Equal(11, seen[^1]);
    }

    [Fact]
    public void A_run_begun_while_its_game_clock_reads_0_starts_once_that_clock_moves()
    {
        // The loop's callback reads this variable through the closure, so setting it to true later
        // in the test releases the clock without touching the loop.
        var gameStarted = false;
        var loop = RunWidgetClock.HeldGameClock(_host, () => gameStarted);
        var run = Make(loop: loop);
        run.isGameLoop = true;

        run.Begin(2);
        _host.RunFrames(5, 0.1);
        // Begun but not started: the run counts as running while its clock reads 0, and it waits
        // without taking a start time.
        Assert.True(run.isRunning);
        Assert.Equal(0, Entered());

        gameStarted = true;
        // One frame takes the start time, 30 cover the three seconds and one is spare. The 10
        // steps are a loop of 8 plus the 2 from child 0.
        _host.RunFrames(32, 0.1);
        Assert.False(run.isRunning);
        Assert.Equal(10, Entered());
        Assert.Contains("OnEnd run", _calls);
    }

    [Fact]
    public void Without_children_the_run_logs_its_error_and_stays_idle()
    {
        using var logs = new Framework.Tests.support.LogCapture();
        var run = Make(children: 0);

        run.Begin(3);
        _host.RunFrames(5, 0.1);

        Assert.Contains(logs.Errors, e => e.Contains("eventItems.Count == 0", StringComparison.Ordinal));
        Assert.False(run.isRunning);
        Assert.Empty(_calls);

        // Setting a target and ending by hand must cope with the empty list too. The index stays
        // 0, and the run's own hub is the sole one to report, as there is no child to notify.
        run.SetTargetIndex(3);
        run.End();
        Assert.Equal(0, run.currentIndex);
        Assert.Equal(new[] { "OnEnd run" }, _calls);
    }
}
