/*
 * Checks the task queue that GOUtilsMain keeps on an object as a GameQueueTask component. Tests
 * hand over lists of steps made by Step, advance the host in frames of known length, and compare
 * the names collected in _ran with the expected order. Lists on the same object run one after
 * another, and the number a step returns sets how long its list waits before the next step.
 * Clearing, bind ids and state changes are judged by which names are missing from _ran.
 */
using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainQueueTasksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calling this runs nothing: it returns a delegate that records its name only when the queue
    /// invokes it, then gives back the wait.
    /// </summary>
    private Func<float> Step(string name, float wait = 0) => () =>
    {
        _ran.Add(name);
        return wait;
    };

    [Fact]
    public void ExecQueueTask_adds_the_queue_and_runs_the_given_steps_in_order()
    {
        var obj = new SceneObject("target");

        // The null step is skipped and does not end the list, so "three" still runs.
        Assert.True(GOUtilsMain.ExecQueueTask(obj, Step("one"), null, Step("three")));
        Assert.NotNull(obj.GetComponent<GameQueueTask>());
        _host.RunFrames(10);

        Assert.Equal(["one", "three"], _ran);
    }

    [Fact]
    public void ClearQueueTask_drops_the_lists_waiting_behind_and_adds_no_queue()
    {
        var bare = new SceneObject("bare");
        GOUtilsMain.ClearQueueTask(bare);
        Assert.Null(bare.GetComponent<GameQueueTask>());

        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, Step("first", 1f));
        GOUtilsMain.ExecQueueTask(obj, Step("behind"));
        _host.RunFrames(2);
        GOUtilsMain.ClearQueueTask(obj);
        // 120 frames of 0.05 add up to 6, well past the first step's wait of 1, so "behind" would
        // have run had it stayed queued.
        _host.RunFrames(120, 0.05);

        Assert.Equal(["first"], _ran);
    }

    [Fact]
    public void ExecQueueTask_without_an_object_is_false()
    {
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);

        Assert.False(GOUtilsMain.ExecQueueTask(null, Step("x")));
        Assert.False(GOUtilsMain.ExecQueueTask(gone, Step("x")));
    }

    [Fact]
    public void Steps_wait_as_they_ask_and_a_bind_id_drops_the_lists_waiting_with_it()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, Step("first", 0.25f), Step("second"), bindID: 5);
        GOUtilsMain.ExecQueueTask(obj, Step("dropped"), bindID: 5);
        GOUtilsMain.ExecQueueTask(obj, Step("kept"), bindID: 6);
        // Drops the waiting list of id 5 but neither the one of id 6 nor the list already running
        // under id 5, whose "second" still runs.
        GOUtilsMain.ExecQueueTask(obj, Step("latest"), bindID: 5);

        // Two frames of 0.1 make 0.2, still short of the 0.25 that "first" asked for.
        _host.RunFrames(2, 0.1);
        Assert.Equal(["first"], _ran);
        _host.RunFrames(10, 0.1);

        Assert.Equal(["first", "second", "kept", "latest"], _ran);
    }

    [Theory]
    [InlineData(0, "a1 a2 b")]
    [InlineData(1, "a1 a2 b")]
    [InlineData(2, "a1 a2 b")]
    // A cancel stays raised while the lists behind start, so they end before their first step.
    [InlineData(3, "a1")]
    [InlineData(4, "a1")]
    [InlineData(5, "a1 a2 b")]
    public void SetQueueTaskState_changes_the_flags_of_the_running_list_without_clearing_the_queue(int state, string expected)
    {
        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, Step("a1", 0.25f), Step("a2", -1));
        GOUtilsMain.ExecQueueTask(obj, Step("b", -1));
        // At 0.1 the first list is inside its wait of 0.25, so the state change meets it between
        // a1 and a2.
        _host.Step(0.1);

        GOUtilsMain.SetQueueTaskState(obj, state);
        _host.RunFrames(10, 0.1);

        Assert.Equal(expected, string.Join(" ", _ran));
    }

    [Fact]
    public void Wait_and_pulse_from_a_step_hold_the_list_until_let_go()
    {
        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, () =>
        {
            _ran.Add("held");
            // Raised from inside the step, state 1 holds the list; state 2 then releases it in one
            // frame, long before the returned 100 has passed.
            GOUtilsMain.SetQueueTaskState(obj, 1);
            return 100;
        }, Step("next"));
        _host.RunFrames(5, 0.1);
        Assert.Equal(["held"], _ran);

        GOUtilsMain.SetQueueTaskState(obj, 2);
        _host.Step(0.1);

        Assert.Equal(["held", "next"], _ran);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_cancel_on_an_idle_queue_leaves_the_next_list_running(int state)
    {
        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, Step("done", -1));

        // With no list running, the cancel must not linger and end the list queued next.
        GOUtilsMain.SetQueueTaskState(obj, state);
        GOUtilsMain.ExecQueueTask(obj, Step("one"), Step("two", -1));
        _host.RunFrames(5, 0.1);

        Assert.Equal(["done", "one", "two"], _ran);
    }

    [Fact]
    public void SetQueueTaskState_on_an_object_without_a_queue_adds_none()
    {
        var bare = new SceneObject("bare");

        for (var state = 0; state <= 4; state++)
            GOUtilsMain.SetQueueTaskState(bare, state);
        // A null object is ignored without an exception, just like one that has no queue.
        GOUtilsMain.SetQueueTaskState(null, 1);

        Assert.Null(bare.GetComponent<GameQueueTask>());
    }
}
