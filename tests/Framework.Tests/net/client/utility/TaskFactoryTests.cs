/*
 * Exercises TaskFactory's main-thread queue and its bounded pool of worker threads. The queue
 * tests drive a HeadlessHost by hand: they queue actions, move SystemClock.UtcNow and call Step or
 * a run method, and the queued work shows up only in those frames. The queue hangs on a static
 * instance, so the class belongs to the engine collection and disposes its host after a test. The
 * worker test needs no frames and coordinates real threads with events instead.
 */
using Assets.Network.Utility;
using Framework.Tests.support;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Framework.Tests.net.client.utility;

[Collection(EngineCollection.Name)]
public sealed class TaskFactoryTests : IDisposable
{
    private static readonly DateTime WholeSecond = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new(WholeSecond);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Actions_never_run_inside_the_call_on_any_thread()
    {
        TaskFactory.Initialize();
        // With one frame already behind it, the factory is fully running, so an action executed
        // inline would show up in the list before the next Step.
        _host.Step();
        var ran = new List<string>();

        TaskFactory.QueueOnMainThread(() => ran.Add("main"));
        var worker = new Thread(() => TaskFactory.QueueOnMainThread(() => ran.Add("worker")));
        worker.Start();
        // Join makes the worker's queuing finish before the empty check and fixes the expected
        // order, main first.
        worker.Join();
        Assert.Empty(ran);

        _host.Step();

        Assert.Equal(["main", "worker"], ran);
    }

    [Fact]
    public void A_delay_runs_on_the_first_frame_whose_whole_second_reaches_the_due_second()
    {
        TaskFactory.Initialize();
        // Queued at 0.9 s, which counts as second 0, so a delay of 3 falls due at second 3. That
        // is 21 frames of 0.1 s away, inside the limit of 40.
        _host.SystemClock.UtcNow = WholeSecond.AddSeconds(0.9);
        DateTime? ranAt = null;
        TaskFactory.QueueOnMainThread(() => ranAt = DateTimeEx.UtcNow, 3);

        Assert.True(_host.RunUntil(() => ranAt is not null, maxFrames: 40, frameSeconds: 0.1));

        // 2.1 s after queuing, not 3: the due time counts whole seconds.
        Assert.Equal(WholeSecond.AddSeconds(3), ranAt);
    }

    [Fact]
    public void Delays_due_in_the_same_frame_run_in_reverse_queuing_order()
    {
        TaskFactory.Initialize();
        var order = new List<int>();
        TaskFactory.QueueOnMainThread(() => order.Add(1), 1);
        TaskFactory.QueueOnMainThread(() => order.Add(2), 2);
        TaskFactory.QueueOnMainThread(() => order.Add(3), 1);

        // Jumping to second 2 makes both delays due in one frame. Action 2 has the later due
        // second yet runs in the middle, so queuing order decides and not due time.
        _host.SystemClock.UtcNow = WholeSecond.AddSeconds(2);
        _host.Step();

        Assert.Equal([3, 2, 1], order);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_an_instance_the_action_is_dropped(long delay)
    {
        var ran = false;
        TaskFactory.QueueOnMainThread(() => ran = true, delay);
        // Initializing afterwards must not revive the action. The clock then moves to second 5,
        // past either delay, so an action that had been kept would run.
        TaskFactory.Initialize();

        _host.SystemClock.UtcNow = WholeSecond.AddSeconds(5);
        _host.RunFrames(2);

        Assert.False(ran);
    }

    [Fact]
    public void The_instance_is_kept_across_loads_and_disabling_it_clears_it()
    {
        var first = TaskFactory.CreateInstance();
        Assert.Equal(("TaskFactory", "KeepAcrossSceneLoads"), (first.SceneObject.Name, first.SceneObject.Scene.Name));
        Assert.Same(first, TaskFactory.Instance);

        first.Enabled = false;

        Assert.Null(TaskFactory.Instance);
        Assert.NotSame(first, TaskFactory.CreateInstance());
    }

    [Fact]
    public void A_failing_action_is_logged_with_its_stack_and_the_rest_of_the_batch_runs()
    {
        TaskFactory.Initialize();
        using var log = new LogCapture();
        var ran = new List<string>();
        TaskFactory.QueueOnMainThread(() => throw new InvalidOperationException("first fails"));
        TaskFactory.QueueOnMainThread(() => ran.Add("immediate"));
        TaskFactory.QueueOnMainThread(() => ran.Add("delayed"), 1);
        // Delayed actions run last queued first, so this one throws before "delayed" gets its turn
        // and shows that the batch goes on.
        TaskFactory.QueueOnMainThread(() => throw new InvalidOperationException("delayed fails"), 1);

        _host.SystemClock.UtcNow = WholeSecond.AddSeconds(1);
        _host.Step();

        Assert.Equal(["immediate", "delayed"], ran);
        var errors = log.Entries.Where(e => e.Type == LogType.Warning && e.Message.StartsWith("[ERR]", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("first fails", errors[0]);
        // The lambda's stack frame contains the name of the enclosing test method, so finding it
        // shows that the stack was logged too.
        Assert.Contains(nameof(A_failing_action_is_logged_with_its_stack_and_the_rest_of_the_batch_runs), errors[0]);
        Assert.Contains("delayed fails", errors[1]);
    }

    [Fact]
    public void The_ninth_concurrent_worker_item_waits_until_one_of_the_eight_ends()
    {
        using var gate = new ManualResetEventSlim();
        using var started = new CountdownEvent(TaskFactory.MaxThreads);
        using var ninthRan = new ManualResetEventSlim();
        try
        {
            for (var i = 0; i < TaskFactory.MaxThreads; i++)
                Assert.Null(TaskFactory.RunAsync(() =>
                {
                    started.Signal();
                    gate.Wait(RecordingConnectionHost.Timeout);
                }));
            Assert.True(started.Wait(RecordingConnectionHost.Timeout));

            // RunAsync blocks its caller while all slots are taken, so the ninth call gets a
            // thread of its own and the test can watch it wait.
            var ninth = Task.Factory.StartNew(() => TaskFactory.RunAsync(ninthRan.Set), TaskCreationOptions.LongRunning);
            Assert.False(ninth.Wait(TimeSpan.FromMilliseconds(200)));
            Assert.False(ninthRan.IsSet);

            gate.Set();

            Assert.True(ninth.Wait(RecordingConnectionHost.Timeout));
            Assert.True(ninthRan.Wait(RecordingConnectionHost.Timeout));
        }
        finally
        {
            // Frees the workers even when an assertion fails, before the events they use are
            // disposed. Setting an event twice has no further effect.
            gate.Set();
        }
    }
}
