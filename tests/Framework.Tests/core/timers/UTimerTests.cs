/*
 * Pins when a UTimer fires the start, task, repeat and complete callbacks of its tasks. Most tests
 * call LoopUpdate through At with chosen times and no host frames, so the clock is fully under
 * their control. Run attaches callbacks that log to _events as name@time, and a test compares that
 * log. The last tests run real host frames instead, to cover the clock source, automatic start,
 * destruction and sound.
 */
using System.Globalization;
using Framework.Tests.support;

namespace Framework.Tests.core.timers;

[Collection(EngineCollection.Name)]
public sealed class UTimerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// The time of the update in progress. At sets it before calling LoopUpdate, so callbacks fired
    /// by that update are logged with the right time.
    /// </summary>
    private float _clock;

    public void Dispose() => _host.Dispose();

    private static UTimer MakeTimer() => new SceneObject("timer").AddComponent<UTimer>();

    private UTimer.UTimerTask Run(UTimer timer, string name, float delay, float repeat, int count) =>
        timer.RunTask(name, delay, repeat, count,
            () => Record("task"), () => Record("repeat"), () => Record("complete"), () => Record("start"));

    private void Record(string what) => _events.Add(what + "@" + _clock.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Only the last argument, the running time, is given; the three values before it are 0 here.
    /// </summary>
    private void At(UTimer timer, float time)
    {
        _clock = time;
        timer.LoopUpdate(0, 0, 0, time);
    }

    /// <summary>
    /// Columns are delay, interval, repeat count, update times and expected log. The first update
    /// only starts a task, and due times are passed strictly: with delay 1, the update at exactly 1
    /// does nothing and 1.5 fires. Repeats fall due at fixed points counted from the end of the
    /// delay, so an interval of 2 is due after 2, 4 and 6 even though the task fired at 1. An
    /// update fires at most one of the task or a repeat, so late repeats catch up one by one. Count
    /// 0 means one repeat without an interval and endless repeats with one.
    /// </summary>
    public static TheoryData<string, float, float, int, float[], string> Cases => new()
    {
        { "one-shot after a delay", 1, 0, 0, [0, 0.5f, 1, 1.5f, 2, 3], "start@0 task@1.5 repeat@2 complete@2" },
        { "three repeats every 2 s", 0, 2, 3, [0, 1, 2, 2.5f, 4, 4.5f, 6, 6.5f, 7], "start@0 task@1 repeat@2.5 repeat@4.5 repeat@6.5 complete@6.5" },
        { "plain one-shot", 0, 0, 0, [0, 1, 2, 3], "start@0 task@1 repeat@2 complete@2" },
        { "no interval, three repeats", 0, 0, 3, [5, 6, 7, 8, 9, 10], "start@5 task@6 repeat@7 repeat@8 repeat@9 complete@9" },
        { "negative count completes at once", 0, 0, -1, [0, 1], "start@0 complete@0" },
        { "endless repeats", 0, 2, 0, [0, 1, 3, 5, 7, 100], "start@0 task@1 repeat@3 repeat@5 repeat@7 repeat@100" },
        { "late repeats follow one per update", 0, 1, 3, [0, 0.5f, 10, 10.1f, 10.2f, 10.3f], "start@0 task@0.5 repeat@10 repeat@10.1 repeat@10.2 complete@10.2" },
        { "negative delay and interval count as 0", -3, -1, 1, [0, 1, 2], "start@0 task@1 repeat@2 complete@2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Task_fires_on_strict_boundaries(string name, float delay, float repeat, int count, float[] times, string expected)
    {
        _ = name;
        var timer = MakeTimer();
        Run(timer, "t", delay, repeat, count);

        foreach (var t in times)
            At(timer, t);

        Assert.Equal(expected, string.Join(" ", _events));
    }

    /// <summary>
    /// The task completes in the update at 2, but the timer still counts as running until the next
    /// update finds nothing left to do.
    /// </summary>
    [Fact]
    public void Timer_goes_idle_in_the_first_update_that_finds_every_task_stopped()
    {
        var timer = MakeTimer();
        Run(timer, "t", 0, 0, 0);
        At(timer, 0);
        At(timer, 1);
        At(timer, 2);
        Assert.True(timer.IsRunning);

        At(timer, 3);

        Assert.False(timer.IsRunning);
    }

    /// <summary>
    /// RunTask with only an unknown name adds nothing, so two tasks exist. The unnamed one becomes
    /// the third and takes that number. Lookup by name is case-sensitive.
    /// </summary>
    [Fact]
    public void Unnamed_task_is_named_after_the_task_count()
    {
        var timer = MakeTimer();
        timer.RunTask("a", 0);
        timer.RunTask("b", 0);
        timer.RunTask("unknown");

        var task = timer.RunTask("", 1);

        Assert.Equal(3, timer.timerTasks.Count);
        Assert.Equal("Task_3", task.taskName);
        Assert.Same(task, timer.GetTimerTask("Task_3"));
        Assert.Null(timer.GetTimerTask("task_3"));
    }

    /// <summary>
    /// A stopped task stays silent even at 5, long after its delay of 1. Restarting by name goes
    /// back to the start event at 6 and measures the delay from there, so 7.5 is the first update
    /// past 7.
    /// </summary>
    [Fact]
    public void Stop_fires_nothing_and_run_by_name_restarts_from_the_start_event()
    {
        var timer = MakeTimer();
        Run(timer, "t", 1, 0, 0);
        At(timer, 0);
        timer.StopTask("t");
        At(timer, 5);
        Assert.Equal("start@0", string.Join(" ", _events));

        timer.RunTask("t");
        At(timer, 6);
        At(timer, 7.5f);

        Assert.Equal("start@0 start@6 task@7.5", string.Join(" ", _events));
    }

    /// <summary>
    /// The two start events at 0 stay the only ones while the timer is stopped. Begin makes both
    /// tasks start again, which brings the count of starts to four.
    /// </summary>
    [Fact]
    public void StopAllTask_stops_the_timer_and_Begin_restarts_every_task()
    {
        var timer = MakeTimer();
        Run(timer, "a", 0, 0, 5);
        Run(timer, "b", 0, 0, 5);
        At(timer, 0);
        timer.StopAllTask();
        Assert.False(timer.IsRunning);
        At(timer, 1);
        Assert.Equal(2, _events.Count);

        timer.Begin();
        At(timer, 2);

        Assert.Equal(4, _events.Count(e => e.StartsWith("start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The call replaces all four callbacks, so the nulls remove the recording ones and _events
    /// stays empty. An unknown name is ignored.
    /// </summary>
    [Fact]
    public void Replacing_callbacks_of_a_named_task()
    {
        var timer = MakeTimer();
        Run(timer, "t", 0, 0, 0);
        var fired = 0;
        timer.SetTaskEvent("t", () => fired++, null, null, null);
        timer.SetTaskEvent("unknown", () => throw new InvalidOperationException(), null, null, null);

        At(timer, 0);
        At(timer, 1);

        Assert.Equal(1, fired);
        Assert.Empty(_events);
    }

    /// <summary>
    /// The list grows while it is being walked, so the pass must allow that; a foreach over a List
    /// would throw here. The new task gets its start event in the same update.
    /// </summary>
    [Fact]
    public void A_task_added_by_a_callback_is_visited_in_the_same_pass()
    {
        var timer = MakeTimer();
        timer.RunTask("first", 0, 0, 0, startEventCallBack: () => Run(timer, "second", 0, 0, 0));

        At(timer, 0);

        Assert.Equal("start@0", string.Join(" ", _events));
    }

    /// <summary>
    /// Both belong to the same task event at time 1; the listener on taskEvent comes first, then
    /// the callback given to RunTask.
    /// </summary>
    [Fact]
    public void Designer_events_fire_before_code_callbacks()
    {
        var timer = MakeTimer();
        var task = Run(timer, "t", 0, 0, 0);
        task.taskEvent!.AddListener(() => _events.Add("event"));

        At(timer, 0);
        At(timer, 1);

        Assert.Equal("start@0 event task@1", string.Join(" ", _events));
    }

    /// <summary>
    /// With time scale 0 the scaled clock does not move, so only real time can make the task fire.
    /// Two steps of 0.25 s cannot pass the 0.5 s delay, while four do.
    /// </summary>
    [Fact]
    public void Unbound_timer_counts_real_time_even_at_time_scale_zero()
    {
        Time.timeScale = 0;
        var timer = MakeTimer();
        var fired = 0;
        timer.RunTask("t", 0.5f, taskEventCallBack: () => fired++);

        _host.Step(0.25);
        _host.Step(0.25);
        Assert.Equal(0, fired);
        _host.Step(0.25);
        _host.Step(0.25);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Both timers are bound to the same loop, whose callback returns 0. Twenty frames of 0.05 s
    /// make a full second against a delay of 0.1 s, yet the timer with isGameLoop set does not
    /// fire.
    /// </summary>
    [Fact]
    public void Bound_timer_counts_its_loop_clock_and_stands_still_with_the_game_clock()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((_, _) => 0);
        var onLoop = MakeTimer();
        var onGame = MakeTimer();
        onGame.isGameLoop = true;
        onLoop.BindGameLoop(loop);
        onGame.BindGameLoop(loop);
        var loopFired = 0;
        var gameFired = 0;
        onLoop.RunTask("t", 0.1f, taskEventCallBack: () => loopFired++);
        onGame.RunTask("t", 0.1f, taskEventCallBack: () => gameFired++);

        _host.RunFrames(20, 0.05);

        Assert.Equal(1, loopFired);
        Assert.Equal(0, gameFired);
    }

    [Fact]
    public void Auto_begin_starts_designer_listed_tasks_before_the_first_frame()
    {
        var obj = new SceneObject("timer");
        // The object is inactive while it is set up, so autoBegin and the listed task are in place
        // before activation lets the timer start.
        obj.SetActive(false);
        var timer = obj.AddComponent<UTimer>();
        timer.autoBegin = true;
        var fired = 0;
        // The task has no name; starting the timer gives it one, Task_1, by its place in the list.
        timer.timerTasks.Add(new UTimer.UTimerTask { delayTime = 0.05f, taskEventCallBack = () => fired++ });
        obj.SetActive(true);

        _host.RunFrames(5, 0.1);

        Assert.Equal(1, fired);
        Assert.Equal("Task_1", timer.timerTasks[0].taskName);
    }

    /// <summary>
    /// DestroyImmediate takes effect within the call, so the list can be checked without running a
    /// frame.
    /// </summary>
    [Fact]
    public void Destroying_the_timer_empties_its_tasks()
    {
        var timer = MakeTimer();
        timer.RunTask("t");

        Objects.DestroyImmediate(timer);

        Assert.Empty(timer.timerTasks);
    }

    [Fact]
    public void Play_sound_goes_to_the_first_idle_sound_player()
    {
        using var content = new SoundPackage(_host);
        SoundPackage.AddBuiltinWav("tick", 1f);
        var timer = MakeTimer();
        var manager = AudioManager.INSTANCE;
        // 8000 samples at 8000 Hz last one second, so this clip still occupies its player when
        // "tick" is played, and "tick" has to go to SoundPlayer_1.
        manager.PlaySound(AudioClip.Create("busy", 8000, 1, 8000), false, -1);

        timer.PlaySound("tick");
        _host.Step();

        var player = manager.Transform.Find("SoundPlayer_1")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(("tick", true), (player.clip!.Name, player.isPlaying));
    }

    /// <summary>
    /// The broken task throws at its start and again at its task event, yet it still completes at
    /// 2. Within an update tasks run in list order, so its completion is logged before the second
    /// task's repeat. Each exception is logged once, and neither keeps the second task from its
    /// normal schedule.
    /// </summary>
    [Fact]
    public void A_throwing_task_callback_is_logged_and_the_task_and_the_tasks_after_it_go_on()
    {
        using var log = new LogCapture();
        var timer = MakeTimer();
        timer.RunTask("broken", 0, 0, 0,
            static () => throw new InvalidOperationException("task broke"), null, () => Record("broken complete"),
            static () => throw new InvalidOperationException("start broke"));
        Run(timer, "t", 0, 0, 0);

        foreach (var t in new float[] { 0, 1, 2 })
            At(timer, t);

        Assert.Equal("start@0 task@1 broken complete@2 repeat@2 complete@2", string.Join(" ", _events));
        Assert.Equal(["System.InvalidOperationException: start broke", "System.InvalidOperationException: task broke"], log.Errors);
    }
}
