/*
 * Runs named tasks on a UTimer through GOUtilsMain and steps the host, usually in frames of 0.05
 * seconds, so the elapsed time is the frame count times 0.05. Callbacks append to _fired, and the
 * order of the entries is the result. TimerRunTask adds the timer when an existing object lacks
 * one; the other timer operations leave such an object unchanged. Tasks are found again by name,
 * so stopping or restarting one needs the name it was run with.
 */
using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainTimersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _fired = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TimerRunTask_adds_a_timer_and_runs_the_task_with_its_callbacks()
    {
        var obj = new SceneObject("target");

        // The delay of 0.5 and two repeats 0.25 apart end at 1 second, well inside the 3 seconds
        // that 60 frames cover. The task runs once, then the repeat callback twice.
        GOUtilsMain.TimerRunTask(obj, "tick", 0.5f, 0.25f, 2,
            () => _fired.Add("task"), () => _fired.Add("repeat"), () => _fired.Add("complete"), () => _fired.Add("start"));
        Assert.NotNull(obj.GetComponent<UTimer>());
        _host.RunFrames(60, 0.05);

        Assert.Equal(["start", "task", "repeat", "repeat", "complete"], _fired);
    }

    [Fact]
    public void TimerRunTask_reuses_the_timer_and_restarts_a_task_of_the_same_name()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.TimerRunTask(obj, "once", 0.5f, 0, 0, () => _fired.Add("first"));
        // Five frames make 0.25 seconds, half the delay, so the first task is still waiting when
        // the second takes its name and replaces it.
        _host.RunFrames(5, 0.05);

        GOUtilsMain.TimerRunTask(obj, "once", 0.5f, 0, 0, () => _fired.Add("second"));
        _host.RunFrames(20, 0.05);

        Assert.Single(obj.GetComponents<UTimer>());
        Assert.Equal(["second"], _fired);
    }

    [Theory]
    [InlineData("a", "b")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TimerStopTask_stops_the_named_task_or_every_task_for_an_empty_name(string? stopName, string expected)
    {
        var obj = new SceneObject("target");
        GOUtilsMain.TimerRunTask(obj, "a", 0.2f, 0, 0, () => _fired.Add("a"));
        GOUtilsMain.TimerRunTask(obj, "b", 0.2f, 0, 0, () => _fired.Add("b"));
        _host.Step(0.05);

        GOUtilsMain.TimerStopTask(obj, stopName);
        _host.RunFrames(10, 0.05);

        Assert.Equal(expected, string.Join(" ", _fired));
    }

    [Fact]
    public void Timer_operations_on_missing_objects_or_objects_without_a_timer_do_nothing()
    {
        var bare = new SceneObject("bare");

        GOUtilsMain.TimerRunTask(null, "a", 0, 0, 0, () => _fired.Add("a"));
        GOUtilsMain.TimerStopTask(null, "a");
        GOUtilsMain.TimerStopTask(bare, "a");
        GOUtilsMain.TimerStopTask(bare, null);
        _host.RunFrames(3);

        Assert.Null(bare.GetComponent<UTimer>());
        Assert.Empty(_fired);
    }

    [Fact]
    public void TimeStartTask_restarts_the_named_task_from_its_beginning()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.TimerRunTask(obj, "a", 0.5f, 0, 0, () => _fired.Add("a"));
        GOUtilsMain.TimerRunTask(obj, "b", 0.5f, 0, 0, () => _fired.Add("b"));
        _host.RunFrames(8, 0.05);

        // At 0.4 seconds neither task is due. Restarting a moves it back to zero, so after 8 more
        // frames b stands at 0.8 and has fired while a stands at 0.4; another 4 bring a to 0.6.
        GOUtilsMain.TimeStartTask(obj, "a");
        _host.RunFrames(8, 0.05);
        Assert.Equal(["b"], _fired);
        _host.RunFrames(4, 0.05);

        Assert.Equal(["b", "a"], _fired);
    }

    [Fact]
    public void TimerBegin_restarts_every_task_and_runs_stopped_ones_again()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.TimerRunTask(obj, "a", 0.2f, 0, 0, () => _fired.Add("a"));
        GOUtilsMain.TimerRunTask(obj, "b", 0.2f, 0, 0, () => _fired.Add("b"));
        _host.RunFrames(10, 0.05);
        GOUtilsMain.TimerStopTask(obj, "");

        // Both tasks have fired and then been stopped; one call sets both going again, so each
        // fires a second time.
        GOUtilsMain.TimerBegin(obj);
        _host.RunFrames(10, 0.05);

        Assert.Equal(["a", "b", "a", "b"], _fired);
    }

    [Fact]
    public void TimerSetTaskEvent_replaces_all_four_callbacks_and_missing_ones_clear_theirs()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.TimerRunTask(obj, "tick", 0.2f, 0.2f, 1,
            () => _fired.Add("old task"), () => _fired.Add("old repeat"), () => _fired.Add("old complete"), () => _fired.Add("old start"));

        // No frame has passed yet, so even the start callback is replaced in time. The nulls clear
        // their callbacks, and the count of 1 gives a single repeat.
        GOUtilsMain.TimerSetTaskEvent(obj, "tick", null, () => _fired.Add("repeat"), null, null);
        _host.RunFrames(20, 0.05);

        Assert.Equal(["repeat"], _fired);
    }

    [Fact]
    public void Restarting_and_setting_events_without_a_timer_add_none()
    {
        var bare = new SceneObject("bare");

        GOUtilsMain.TimeStartTask(bare, "a");
        GOUtilsMain.TimerBegin(bare);
        GOUtilsMain.TimerSetTaskEvent(bare, "a", () => _fired.Add("a"), null, null, null);
        GOUtilsMain.TimeStartTask(null, "a");
        GOUtilsMain.TimerBegin(null);
        GOUtilsMain.TimerSetTaskEvent(null, "a", null, null, null, null);
        _host.RunFrames(3);

        Assert.Null(bare.GetComponent<UTimer>());
        Assert.Empty(_fired);
    }
}
