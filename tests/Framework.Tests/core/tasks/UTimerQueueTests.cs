/*
 * Pins how a UTimerQueue fires its listed items one after another once Begin is called. MakeQueue
 * builds items whose events log name@time, and adds a completion entry, so a test compares a
 * single list for order and timing. An item's duration is the wait after it fires, before the next
 * one.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.tasks;

[Collection(EngineCollection.Name)]
public sealed class UTimerQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _fired = new();

    public void Dispose() => _host.Dispose();

    private UTimerQueue MakeQueue(params (float Duration, bool Skip)[] items)
    {
        var queue = new SceneObject("timers").AddComponent<UTimerQueue>();
        for (var i = 0; i < items.Length; i++)
        {
            var item = new UTimerQueue.TaskItem { taskName = "item" + i, duration = items[i].Duration, skipTask = items[i].Skip };
            var name = item.taskName;
            item.taskEvent.AddListener(() => _fired.Add(FormattableString.Invariant($"{name}@{Time.time}")));
            queue.taskList.Add(item);
        }
        queue.SetCompleteCallBack(() => _fired.Add(FormattableString.Invariant($"complete@{Time.time}")));
        return queue;
    }

    /// <summary>
    /// item0 fires at once and holds for 1 s. The skipped item fires nothing but uses one 0.25 s
    /// frame, so item2 comes at 1.25 and completion 2 s later at 3.25.
    /// </summary>
    [Fact]
    public void Items_fire_after_their_predecessors_durations_and_skipped_ones_take_a_frame()
    {
        using var log = new LogCapture();
        var queue = MakeQueue((1, false), (0, true), (2, false));

        queue.Begin();
        _host.RunFrames(16, 0.25);

        Assert.Equal(["item0@0", "item2@1.25", "complete@3.25"], _fired);
        Assert.Contains("ExecTask done. Lasting[1]", log.Messages);
        Assert.Contains("OnTaskQueueComplete", log.Messages);
    }

    /// <summary>
    /// The item cancels itself from its own callback, which drops its 5 s duration, so item1 also
    /// fires at time 0.
    /// </summary>
    [Fact]
    public void Cancelled_item_lets_the_next_start_in_the_same_frame()
    {
        var queue = MakeQueue((5, false), (0, false));
        var first = queue.taskList[0];
        first.SetTaskCallBack(first.Cancel);

        queue.Begin();

        Assert.Equal(["item0@0", "item1@0"], _fired);
    }

    /// <summary>
    /// The second Begin at 0.25 does not cut item0's wait short. The list starts over at 1, and the
    /// first pass reports no completion of its own.
    /// </summary>
    [Fact]
    public void Begin_while_running_restarts_after_the_running_item_s_wait()
    {
        var queue = MakeQueue((1, false), (1, false));
        queue.Begin();
        _host.RunFrames(1, 0.25);

        queue.Begin();
        _host.RunFrames(16, 0.25);

        Assert.Equal(["item0@0", "item0@1", "item1@2", "complete@3"], _fired);
    }

    /// <summary>
    /// Not even the completion callback runs for an empty list.
    /// </summary>
    [Fact]
    public void Empty_list_does_nothing()
    {
        var queue = MakeQueue();

        queue.Begin();
        _host.RunFrames(2);

        Assert.Empty(_fired);
        Assert.False(queue.taskQueue.HasChain);
    }
}
