/*
 * Pins when and on which thread GameMainThread runs posted actions. Init sets up the dispatcher,
 * and the host's frames drain what was queued. A post from the main thread after the first frame
 * runs inside the call, while earlier posts and those from a worker wait for a frame. The state is
 * static, so the tests share the engine collection, which xUnit does not run in parallel, and each
 * one starts with a new host.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.threading;

[Collection(EngineCollection.Name)]
public sealed class GameMainThreadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Join makes sure that everything the worker posts is queued before the test goes on, so no
    /// test depends on thread timing.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// The action is lost, not kept for later: an Init right after the post does not bring it back.
    /// </summary>
    [Fact]
    public void Post_without_a_dispatcher_is_dropped()
    {
        var ran = false;
        GameMainThread.Post(() => ran = true);
        GameMainThread.Init();
        _host.RunFrames(2);

        Assert.False(ran);
    }

    [Fact]
    public void Main_thread_post_before_the_first_frame_waits_for_it()
    {
        GameMainThread.Init();
        var ran = 0;
        GameMainThread.Post(() => ran++);
        Assert.Equal(0, ran);

        _host.Step();

        Assert.Equal(1, ran);
    }

    [Fact]
    public void Main_thread_post_after_the_first_frame_runs_inside_the_call()
    {
        GameMainThread.Init();
        _host.Step();
        var ran = false;

        GameMainThread.Post(() => ran = true);

        Assert.True(ran);
    }

    [Fact]
    public void Worker_posts_run_in_order_on_the_main_thread_in_the_next_frame()
    {
        GameMainThread.Init();
        _host.Step();
        var order = new List<(int Value, int Thread)>();
        OnWorker(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The copy gives each action its own number. A for loop has a single i, so actions
                // run after the loop would all read 3.
                var value = i;
                GameMainThread.Post(() => order.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.Empty(order);

        _host.Step();

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([(0, main), (1, main), (2, main)], order);
    }

    /// <summary>
    /// All three posts come before the first frame, so they are queued together. The exception ends
    /// that frame's pass, and the action behind it stays queued for the next frame instead of being
    /// lost.
    /// </summary>
    [Fact]
    public void A_failing_action_is_logged_and_the_rest_run_next_frame()
    {
        using var log = new LogCapture();
        GameMainThread.Init();
        var ran = new List<int>();
        GameMainThread.Post(() => ran.Add(1));
        GameMainThread.Post(() => throw new InvalidOperationException("bad action"));
        GameMainThread.Post(() => ran.Add(3));

        _host.Step();
        Assert.Equal([1], ran);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("bad action"));

        _host.Step();
        Assert.Equal([1, 3], ran);
    }

    /// <summary>
    /// Dispatcher posts and continuations of the engine's synchronization context come out in one
    /// common order, not one queue after the other.
    /// </summary>
    [Fact]
    public void Worker_posts_keep_their_order_with_the_engine_context_and_a_reset_drops_them()
    {
        GameMainThread.Init();
        _host.Step();
        var order = new List<string>();
        var context = EngineSynchronizationContext.Instance;
        OnWorker(() =>
        {
            GameMainThread.Post(() => order.Add("dispatcher 1"));
            context.Post(_ => order.Add("continuation"), null);
            GameMainThread.Post(() => order.Add("dispatcher 2"));
        });

        _host.Step();
        Assert.Equal(["dispatcher 1", "continuation", "dispatcher 2"], order);

        // This action is queued but no frame has run it when the engine resets. The count stays at
        // 3, so neither the reset nor the new dispatcher runs it.
        OnWorker(() => GameMainThread.Post(() => order.Add("before the reset")));
        Engine.Reset();
        GameMainThread.Init();
        _host.RunFrames(2);
        Assert.Equal(3, order.Count);
    }

    [Fact]
    public void Dispatcher_is_kept_across_scene_loads_and_destroy_clears_it()
    {
        // Reading INSTANCE is enough to get a dispatcher; no Init came before it.
        var dispatcher = GameMainThread.INSTANCE;
        Assert.Equal("GameMainThread", dispatcher.SceneObject.Name);
        Assert.Equal("KeepAcrossSceneLoads", dispatcher.SceneObject.Scene.Name);

        GameMainThread.Destroy();

        Assert.False(dispatcher.IsAlive());
        Assert.NotSame(dispatcher, GameMainThread.INSTANCE);
    }
}
