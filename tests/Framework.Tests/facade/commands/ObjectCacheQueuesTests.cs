/*
 * Runs lists of steps on a GameQueueTask through ObjectCache and judges the queue by which steps
 * ran and in what order. Each step adds its name to the shared _t.Calls when the queue invokes it
 * and returns the wait before the next one. The tests queue lists, advance the host by frames of
 * 0.1, clear the queue or set its state, and advance again long enough for a wrongly kept step to
 * show itself.
 */
namespace Framework.Tests.facade.commands;

/// <summary><c>SetQueueTaskState</c> clears the queue first, then raises or lowers one flag through the queue's own operations.</summary>
[Collection(EngineCollection.Name)]
public sealed class ObjectCacheQueuesTests : IDisposable
{
    private readonly CommandTarget _t = new();
    private readonly GameQueueTask _queue;

    public ObjectCacheQueuesTests()
    {
        _queue = CommandTarget.Add<GameQueueTask>();
        ObjectCache.Regist(1, _queue, false);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only builds the delegate; the name is logged when the queue calls it. Lists that a test
    /// expects to finish end in a step that returns -1.
    /// </summary>
    private Func<float> Step(string name, float wait = 0) => () =>
    {
        _t.Calls.Add(name);
        return wait;
    };

    /// <summary>
    /// Takes one to three steps. Missing second and third steps are passed as null, and a fourth
    /// would be ignored.
    /// </summary>
    private void Exec(params Func<float>[] steps) =>
        Assert.True(ObjectCache.ExecQueueTask(1, 0, steps[0], steps.ElementAtOrDefault(1), steps.ElementAtOrDefault(2), null, 0));

    [Fact]
    public void State_2_on_a_waiting_queue_lowers_the_wait_and_drops_every_queued_list()
    {
        // The step returns 100, far more than the 2 that the later 20 frames add up to, so the
        // second step can only run because state 2 lifts the wait.
        Exec(() =>
        {
            _t.Calls.Add("held");
            _queue.Wait();
            return 100;
        }, Step("after the wait", -1));
        Exec(Step("queued"));
        Exec(Step("queued too"));
        _t.Host.RunFrames(5, 0.1);
        Assert.Equal(["held"], _t.Calls);

        ObjectCache.SetQueueTaskState(1, 0, 2);
        _t.Host.RunFrames(20, 0.1);

        Assert.Equal(["held", "after the wait"], _t.Calls);
        Assert.False(_queue.HasChain);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void States_3_and_4_while_a_list_runs_end_that_list_and_the_next_list_runs(int state)
    {
        Exec(Step("first", 0.25f), Step("cut off"));
        Exec(Step("dropped"));
        _t.Host.Step(0.1);

        // The state is set during the 0.25 wait after the first step. The ten frames that follow
        // cover 1.0, so the cut-off step would have run by then had its list survived.
        ObjectCache.SetQueueTaskState(1, 0, state);
        _t.Host.RunFrames(10, 0.1);
        Exec(Step("next"), Step("next too", -1));
        _t.Host.RunFrames(10, 0.1);

        Assert.Equal(["first", "next", "next too"], _t.Calls);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(0)]
    public void On_an_idle_queue_no_state_holds_back_the_next_list(int state)
    {
        Exec(Step("done", -1));
        _t.Host.RunFrames(3, 0.1);

        // No list is running at this point, so a flag left raised would hit the next list. Both of
        // its steps must run.
        ObjectCache.SetQueueTaskState(1, 0, state);
        Exec(Step("one"), Step("two", -1));
        _t.Host.RunFrames(5, 0.1);

        Assert.Equal(["done", "one", "two"], _t.Calls);
    }

    [Fact]
    public void ClearQueueTask_drops_the_lists_behind_and_lets_the_running_list_finish()
    {
        Exec(Step("first", 0.25f), Step("first goes on", -1));
        Exec(Step("behind"));
        _t.Host.Step(0.1);

        // Unlike states 3 and 4, clearing during the 0.25 wait spares the running list's second
        // step and drops only the list behind it.
        ObjectCache.ClearQueueTask(1, 0);
        _t.Host.RunFrames(10, 0.1);

        Assert.Equal(["first", "first goes on"], _t.Calls);
    }
}
