/*
 * Checks the queue that brings work from any thread to the main thread. Callbacks are posted
 * directly, through the synchronization context, by logging on a worker or by background work, and
 * they run when the host steps or when Drain is called. Tests collect what ran in _arrived and
 * compare its order. Post options change when a callback may run and whether its failure ends the
 * drain.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.threading;

[Collection(EngineCollection.Name)]
public sealed class MainThreadQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _arrived = new();

    public MainThreadQueueTests() => EngineLog.WriteToConsole = false;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joining the worker means everything it posts is queued before this method returns; without
    /// it the expected order would depend on thread timing.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Posts_from_every_front_end_and_thread_arrive_in_posting_order()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        EngineLog.MessageReceived += (message, _, _) => _arrived.Add("log " + message);
        var context = EngineSynchronizationContext.Instance;

        OnWorker(() =>
        {
            EngineLog.Log("first");
            context.Post(_ => _arrived.Add("continuation"), null);
        });
        MainThreadQueue.Main.Post(_ => _arrived.Add("main post"), null);
        OnWorker(() =>
        {
            MainThreadQueue.Main.Post(_ => _arrived.Add("queue post"), null);
            EngineLog.LogWarning("second");
        });
        var background = BackgroundWork.Run(() => 1, (_, _) => _arrived.Add("background"));
        // The work must finish before the next post, so its callback has a fixed place at the end
        // of the order. The timeout keeps a stuck worker from hanging the test.
        background.Wait(TimeSpan.FromSeconds(30));
        var threads = new HashSet<int>();
        MainThreadQueue.Main.Post(_ => threads.Add(Environment.CurrentManagedThreadId), null);
        // Even the posts made on the main thread wait for the step.
        Assert.Empty(_arrived);

        _host.Step();

        Assert.Equal(["log first", "continuation", "main post", "queue post", "log second", "background"], _arrived);
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void A_failing_post_is_logged_and_the_drain_goes_on_unless_it_asked_to_end_it()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (message, _, type) => { if (type == LogType.Exception) logged.Add(message); };
        var queue = MainThreadQueue.Main;
        queue.Post(_ => _arrived.Add("a"), null);
        queue.Post(_ => throw new InvalidOperationException("contained"), null);
        queue.Post(_ => _arrived.Add("b"), null);
        // The first step runs a, logs "contained", runs b, then logs this failure and stops. That
        // leaves c for the second step.
        queue.Post(_ => throw new InvalidOperationException("ends the drain"), null, MainThreadPostOptions.EndDrainOnError);
        queue.Post(_ => _arrived.Add("c"), null);

        _host.Step();
        Assert.Equal(["a", "b"], _arrived);
        Assert.Equal(2, logged.Count);

        _host.Step();
        Assert.Equal(["a", "b", "c"], _arrived);
    }

    [Fact]
    public void Posts_made_during_a_drain_wait_for_the_next_one_unless_they_ask_to_run_in_it()
    {
        var queue = MainThreadQueue.Main;
        queue.Post(_ =>
        {
            queue.Post(_ => _arrived.Add("next drain"), null);
            // May run in the same drain, but the plain post ahead of it may not. Order wins, so
            // this one waits too.
            queue.Post(_ => _arrived.Add("never before the one ahead"), null, MainThreadPostOptions.RunInSameDrain);
        }, null);
        queue.Post(_ => queue.Post(_ => _arrived.Add("same drain"), null, MainThreadPostOptions.RunInSameDrain), null);

        // Only the two outer callbacks run; the three posts they made stay queued behind "next
        // drain".
        Assert.Equal(2, queue.Drain());
        Assert.Empty(_arrived);

        // Every post queued before this drain may run in it, so nothing blocks "chained" and it
        // runs in the drain that posted it.
        queue.Post(_ => queue.Post(_ => _arrived.Add("chained"), null, MainThreadPostOptions.RunInSameDrain), null);
        queue.Drain();
        Assert.Equal(["next drain", "never before the one ahead", "same drain", "chained"], _arrived);
    }

    [Fact]
    public void Inline_posts_run_inside_the_call_only_on_the_main_thread()
    {
        MainThreadQueue.Main.Post(_ => _arrived.Add("inline"), null, MainThreadPostOptions.RunInlineOnMainThread);
        Assert.Equal(["inline"], _arrived);

        OnWorker(() => MainThreadQueue.Main.Post(_ => _arrived.Add("queued"), null, MainThreadPostOptions.RunInlineOnMainThread));
        Assert.Equal(["inline"], _arrived);
        _host.Step();
        Assert.Equal(["inline", "queued"], _arrived);
    }

    [Fact]
    public void Posting_and_draining_allocate_nothing_once_the_queue_has_grown_to_the_load()
    {
        var queue = MainThreadQueue.Main;
        // Counts callbacks due and callbacks run, so the test also proves that none is lost or run
        // twice.
        var (posted, ran) = (0, 0);
        SendOrPostCallback count = _ => ran++;
        // Posts during the drain, so the drain ends on a post it must leave for the next one.
        SendOrPostCallback chain = _ => queue.Post(count, null);

        var allocated = SteadyAllocation.LeastPerWindow(_ =>
        {
            for (var i = 0; i < 50; i++)
                queue.Post(count, null);
            queue.Post(chain, null);
            // Fifty direct posts plus the one that chain makes. That last one stays queued and
            // runs first in the next drain.
            posted += 51;
            queue.Drain();
        });

        Assert.Equal(0, allocated);
        // Runs the single callback left over from the last window; without this, ran would be one
        // short of posted.
        queue.Drain();
        Assert.Equal(posted, ran);
    }

    [Fact]
    public void Only_the_main_thread_drains()
    {
        Exception? error = null;
        // The exception is caught on the worker itself, since one that escapes a thread ends the
        // whole process.
        OnWorker(() => error = Record.Exception(() => MainThreadQueue.Main.Drain()));
        Assert.IsType<InvalidOperationException>(error);
    }
}
