/*
 * Pins the timing and order in which a GameQueueTask runs lists of steps. ExecTask takes the steps
 * of one list; an idle queue runs the first step inside that call, and later steps and lists
 * follow as the host's frames pass. Step builds steps that log name@frame, so most tests compare
 * one string that shows both order and timing. Frame numbers start at 0 and go up by one per host
 * frame, so the number of frames run before a call decides the expected text.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.tasks;

[Collection(EngineCollection.Name)]
public sealed class GameQueueTaskTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. A wait ends in the first frame whose elapsed time covers it, so 0.25 s
    /// takes three frames and 0.45 s takes five.
    /// </summary>
    private const double Frame = 0.1;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _steps = new();
    private readonly GameQueueTask _queue;

    public GameQueueTaskTests() => _queue = new SceneObject("queue").AddComponent<GameQueueTask>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The entry is logged when the step runs, not when it is built. The optional action runs
    /// before the result is returned, so a Wait, Clear or Cancel in it reaches the queue while the
    /// step is still running.
    /// </summary>
    private Func<float> Step(string name, float result, Action? during = null) => () =>
    {
        _steps.Add($"{name}@{Time.frameCount}");
        during?.Invoke();
        return result;
    };

    private string Steps => string.Join(" ", _steps);

    private void Frames(int count) => _host.RunFrames(count, Frame);

    /// <summary>
    /// A negative result ends the list, so b never runs. Zero goes on in the next frame, and a
    /// positive result is a wait in seconds: 0.25 gives b@3 and 0.45 gives b@5.
    /// </summary>
    [Theory]
    [InlineData(-1f, "a@0")]
    [InlineData(-0.5f, "a@0")]
    [InlineData(0f, "a@0 b@1")]
    [InlineData(0.25f, "a@0 b@3")]
    [InlineData(0.45f, "a@0 b@5")]
    public void A_step_s_result_sets_the_wait_before_the_next(float result, string expected)
    {
        _queue.ExecTask(Step("a", result), Step("b", -1));

        Frames(8);

        Assert.Equal(expected, Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
        Assert.False(_queue.IsRunning());
    }

    /// <summary>
    /// a1 waits 0.45 s, so a2 runs in frame 5. Its result of 0 ends the list one frame later, and b
    /// starts in that same frame 6. The counter reads 1 for both lists together, because it goes up
    /// when the chain runs out and not per list.
    /// </summary>
    [Fact]
    public void Lists_run_one_after_another_and_the_next_starts_in_the_frame_the_last_ends()
    {
        _queue.ExecTask(Step("a1", 0.45f), Step("a2", 0));
        _queue.ExecTask(Step("b", -1));
        Assert.True(_queue.IsRunning());

        Frames(4);
        Assert.Equal("a1@0", Steps);
        Frames(4);

        Assert.Equal("a1@0 a2@5 b@6", Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
        Assert.False(_queue.IsRunning());
    }

    /// <summary>
    /// A first step that returns -1 finishes its list before ExecTask returns. The chain must be
    /// gone by then, so that the second call starts afresh in frame 0 and counts as a second run.
    /// </summary>
    [Fact]
    public void A_list_that_ends_inside_the_call_leaves_the_queue_idle()
    {
        _queue.ExecTask(Step("a", -1));

        Assert.Equal("a@0", Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
        Assert.False(_queue.HasChain);

        _queue.ExecTask(Step("b", -1));
        Assert.Equal("a@0 b@0", Steps);
        Assert.Equal(2, _queue.TaskQueueExecTimes);
    }

    /// <summary>
    /// The third argument is the bind id. "new" drops the queued "replaced" list with the same id 7
    /// and goes to the end, behind "other", while the running list with id 7 keeps its second step.
    /// "running-end" returns -1 in frame 3, so "other" starts in that same frame.
    /// </summary>
    [Fact]
    public void Same_bind_id_replaces_queued_lists_but_never_the_running_one()
    {
        _queue.ExecTask(Step("running", 0.25f), Step("running-end", -1), 7);
        _queue.ExecTask(Step("replaced", -1), 7);
        _queue.ExecTask(Step("other", 0), 3);
        _queue.ExecTask(Step("new", 0), 7);
        _queue.ExecTask(Step("after", -1));

        Frames(10);

        Assert.Equal("running@0 running-end@3 other@3 new@4 after@5", Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
    }

    /// <summary>
    /// The dropped list was the tail of the chain. The tail has to move back to the running list,
    /// or "new" and "after" would hang behind a list that is no longer reached.
    /// </summary>
    [Fact]
    public void Replacing_the_last_list_links_new_lists_behind_its_predecessor()
    {
        _queue.ExecTask(Step("running", 0), 7);
        _queue.ExecTask(Step("replaced", 0), 7);
        _queue.ExecTask(Step("new", 0), 7);
        _queue.ExecTask(Step("after", 0));

        Frames(6);

        Assert.Equal("running@0 new@1 after@2", Steps);
    }

    /// <summary>
    /// The hold overrides the step's own result: after Pulse in frame 5, b runs in frame 6 and the
    /// 100 seconds are not waited out.
    /// </summary>
    [Fact]
    public void Wait_holds_the_list_until_pulse_and_the_next_step_follows_at_once()
    {
        _queue.ExecTask(Step("a", 100, () => _queue.Wait()), Step("b", -1));
        Frames(5);
        Assert.Equal("a@0", Steps);

        _queue.Pulse();
        Frames(1);

        Assert.Equal("a@0 b@6", Steps);
    }

    /// <summary>
    /// Between steps there is nothing to hold, so Wait has no effect and the 0.25 s wait still ends
    /// in frame 3.
    /// </summary>
    [Fact]
    public void Wait_outside_a_step_does_not_hold()
    {
        _queue.ExecTask(Step("a", 0.25f), Step("b", -1));
        Frames(1);
        _queue.Wait();

        Frames(3);

        Assert.Equal("a@0 b@3", Steps);
    }

    /// <summary>
    /// The cancelled list's wait would end in frame 3, well within the seven frames run, yet
    /// neither a2 nor a later list starts. The whole chain counts as one run.
    /// </summary>
    [Fact]
    public void Cancel_ends_the_running_list_and_every_list_behind_it()
    {
        _queue.ExecTask(Step("a1", 0.25f), Step("a2", 0));
        _queue.ExecTask(Step("b", 0));
        _queue.ExecTask(Step("c", 0));
        Frames(1);

        _queue.Cancel();
        Frames(6);

        Assert.Equal("a1@0", Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
        Assert.False(_queue.IsRunning());
    }

    /// <summary>
    /// The held step would otherwise wait for a Pulse that never comes; one frame after Cancel the
    /// queue is idle.
    /// </summary>
    [Fact]
    public void Cancel_releases_a_wait_hold_at_once()
    {
        _queue.ExecTask(Step("a", 0, () => _queue.Wait()), Step("b", 0));
        Frames(2);

        _queue.Cancel();
        Frames(1);

        Assert.Equal("a@0", Steps);
        Assert.False(_queue.IsRunning());
    }

    /// <summary>
    /// The step's 5 s wait is 20 frames of 0.25 s. Nothing may be called after 19 of them, and the
    /// two frames past the 20th show that the callback does not repeat.
    /// </summary>
    [Fact]
    public void Cancel_all_calls_back_once_the_running_step_s_wait_is_over()
    {
        var done = new List<int>();
        _queue.ExecTask(Step("a", 5), Step("a2", 0));
        _queue.ExecTask(Step("b", 0));

        _queue.CancelAll(() => done.Add(Time.frameCount));
        _host.RunFrames(19, 0.25);
        Assert.Empty(done);
        _host.RunFrames(3, 0.25);

        Assert.Equal([20], done);
        Assert.Equal("a@0", Steps);
        Assert.Equal(1, _queue.TaskQueueExecTimes);
    }

    /// <summary>
    /// With nothing running, the callback runs inside CancelAll, and a missing callback is
    /// accepted. No cancel request may stay behind, or the list queued next would stop after its
    /// first step.
    /// </summary>
    [Fact]
    public void Cancel_all_on_an_idle_queue_calls_back_at_once_and_cancels_nothing_later()
    {
        var done = 0;
        _queue.CancelAll(() => done++);
        _queue.CancelAll();
        _queue.Cancel();
        Assert.Equal(1, done);

        _queue.ExecTask(Step("a", 0), Step("b", -1));
        Frames(2);

        Assert.Equal("a@0 b@1", Steps);
    }

    /// <summary>
    /// The cancel takes effect when a1's wait ends in frame 3, so the CancelAll callback is still
    /// due right after the call. Seven frames in, the queue must accept a new list and run it at
    /// normal pace, c@7 then d@8.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancel_after_a_clear_still_ends_the_list_whose_steps_run(bool all)
    {
        var done = 0;
        _queue.ExecTask(Step("a1", 0.25f), Step("a2", 0), Step("a3", -1));
        _queue.ExecTask(Step("b", -1));
        Frames(1);

        // The clear forgets the chain but not the running list, which a cancel still reaches.
        _queue.Clear();
        if (all)
            _queue.CancelAll(() => done++);
        else
            _queue.Cancel();
        Assert.Equal(0, done);
        Frames(6);

        Assert.Equal("a1@0", Steps);
        Assert.Equal(all ? 1 : 0, done);
        Assert.False(_queue.IsRunning());
        _queue.ExecTask(Step("c", 0), Step("d", -1));
        Frames(2);
        Assert.Equal("a1@0 c@7 d@8", Steps);
    }

    /// <summary>
    /// The first step runs inside ExecTask, so here the queue is cleared before that call has
    /// returned. Whether the cancel comes in the step or a frame later, a2, due in frame 3, must
    /// not run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_step_that_clears_its_queue_leaves_its_list_within_reach_of_a_cancel(bool cancelInTheStep)
    {
        _queue.ExecTask(Step("a1", 0.25f, () =>
        {
            _queue.Clear();
            if (cancelInTheStep)
                _queue.Cancel();
        }), Step("a2", -1));
        Frames(1);
        if (!cancelInTheStep)
            _queue.Cancel();
        Frames(5);

        Assert.Equal("a1@0", Steps);
        _queue.ExecTask(Step("b", -1));
        Assert.Equal("a1@0 b@6", Steps);
    }

    /// <summary>
    /// The exception ends only its own list: "never" is skipped and b starts in the same frame 1.
    /// The logged stack has to name the step that threw.
    /// </summary>
    [Fact]
    public void A_failing_step_is_logged_with_its_stack_and_the_next_list_runs()
    {
        using var log = new LogCapture();
        float ThrowingStep() => throw new InvalidOperationException("step failed");
        _queue.ExecTask(Step("a", 0), ThrowingStep, Step("never", 0));
        _queue.ExecTask(Step("b", -1));

        Frames(3);

        Assert.Equal("a@0 b@1", Steps);
        var entry = Assert.Single(log.Entries, e => e.Type == LogType.Exception);
        Assert.Contains("step failed", entry.Message);
        Assert.Contains("ThrowingStep", entry.StackTrace);
        Assert.False(_queue.IsRunning());
    }

    /// <summary>
    /// One finished run reaches the limit of 1. The next ExecTask then returns false and drops its
    /// list, until Clear makes the queue accept lists again.
    /// </summary>
    [Fact]
    public void Execution_limit_refuses_lists_until_clear()
    {
        _queue.maxQueueExecTimes = 1;
        Assert.True(_queue.ExecTask(Step("a", -1)));

        Assert.True(_queue.isQueueExecOverTimes);
        Assert.False(_queue.ExecTask(Step("refused", -1)));
        _queue.Clear();

        Assert.True(_queue.ExecTask(Step("b", -1)));
        Assert.Equal("a@0 b@0", Steps);
    }

    /// <summary>
    /// Activation runs a2 at once in frame 3, although its 0.45 s wait would have lasted until
    /// frame 5. a2 returns -1, so the list held while inactive follows within the same SetActive
    /// call.
    /// </summary>
    [Fact]
    public void Lists_queued_while_inactive_run_on_activation_after_the_interrupted_list()
    {
        _queue.ExecTask(Step("a1", 0.45f), Step("a2", -1));
        Frames(1);
        _queue.SceneObject.SetActive(false);

        Assert.True(_queue.ExecTask(Step("held", -1)));
        Frames(2);
        Assert.Equal("a1@0", Steps);
        _queue.SceneObject.SetActive(true);

        Assert.Equal("a1@0 a2@3 held@3", Steps);
        Assert.Equal(0, _queue.InactiveCount);
    }

    /// <summary>
    /// Activation goes on with an interrupted list, but not past a hold: b still needs the Pulse.
    /// </summary>
    [Fact]
    public void A_wait_hold_survives_deactivation()
    {
        _queue.ExecTask(Step("a", 0, () => _queue.Wait()), Step("b", -1));
        _queue.SceneObject.SetActive(false);
        _queue.SceneObject.SetActive(true);
        Frames(2);
        Assert.Equal("a@0", Steps);

        _queue.Pulse();
        Frames(1);

        Assert.Equal("a@0 b@3", Steps);
    }

    /// <summary>
    /// Switching Enabled off and on must not start a second routine for the list. The steps keep
    /// their usual frames, three for 0.25 s and then one.
    /// </summary>
    [Fact]
    public void Disabling_the_component_alone_does_not_run_a_list_twice()
    {
        _queue.ExecTask(Step("a", 0.25f), Step("b", 0), Step("c", -1));
        _queue.Enabled = false;
        _queue.Enabled = true;

        Frames(5);

        Assert.Equal("a@0 b@3 c@4", Steps);
    }

    /// <summary>
    /// Nothing runs while the object is inactive. Both lists then run within the activating call,
    /// in the order they were queued, because each ends with -1.
    /// </summary>
    [Fact]
    public void Held_lists_on_an_object_that_was_never_active_run_when_it_first_activates()
    {
        var obj = new SceneObject("later");
        obj.SetActive(false);
        var queue = obj.AddComponent<GameQueueTask>();
        queue.ExecTask(Step("first", -1));
        queue.ExecTask(Step("second", -1));

        obj.SetActive(true);

        Assert.Equal("first@0 second@0", Steps);
    }
}
