/*
 * Checks when MainThreadContext runs a posted action: inline, in the next frame, or not at all.
 * Initialize must come before Post and needs a running host. After the first Step, main-thread
 * posts run at once while posts from other threads wait for the next Step.
 */
using Assets.Transport;
using Framework.Tests.support;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class MainThreadContextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joining the thread means its posts are queued, in order, before the test goes on.
    /// </summary>
    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void Post_before_initialize_fails()
    {
        Assert.Null(MainThreadContext.Instance);
        Assert.Throws<InvalidOperationException>(() => MainThreadContext.Post(() => { }));
    }

    [Fact]
    public void Initialize_fails_when_no_game_runs()
    {
        // Ending the host early makes isPlaying false. The class's own Dispose runs again after
        // the test, so disposing the host twice has to be harmless.
        _host.Dispose();

        Assert.False(Application.isPlaying);
        Assert.Throws<InvalidOperationException>(MainThreadContext.Initialize);
    }

    [Fact]
    public void Initialize_makes_one_kept_scene_object()
    {
        MainThreadContext.Initialize();
        var first = MainThreadContext.Instance;
        // A second call keeps the existing instance instead of replacing it, so initializing again
        // is harmless.
        MainThreadContext.Initialize();

        Assert.NotNull(first);
        Assert.Same(first, MainThreadContext.Instance);
        Assert.Equal("MainThreadContext", first.SceneObject.Name);
        Assert.Equal("KeepAcrossSceneLoads", first.SceneObject.Scene.Name);
    }

    [Fact]
    public void Main_thread_post_waits_for_the_first_frame_then_runs_inline()
    {
        MainThreadContext.Initialize();
        var ran = 0;
        // Before the first frame even a main-thread post is queued. Once Step has run, the same
        // call finishes before Post returns.
        MainThreadContext.Post(() => ran++);
        Assert.Equal(0, ran);

        _host.Step();
        Assert.Equal(1, ran);

        MainThreadContext.Post(() => ran++);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void Post_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        MainThreadContext.Initialize();
        _host.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        OnWorker(() =>
        {
            MainThreadContext.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
            // The negated id marks the second action, so one list shows both the thread and the
            // order.
            MainThreadContext.Post(() => ranOn.Add(-Environment.CurrentManagedThreadId));
        });
        Assert.Empty(ranOn);
        _host.Step();

        Assert.Equal([mainThread, -mainThread], ranOn);
    }

    [Fact]
    public void Action_that_throws_leaves_the_rest_for_the_next_frame()
    {
        MainThreadContext.Initialize();
        using var log = new LogCapture();
        var ran = new List<string>();
        MainThreadContext.Post(() => ran.Add("first"));
        MainThreadContext.Post(() => throw new InvalidOperationException("boom"));
        // All three are queued before the first frame. The throwing action ends that frame's batch
        // and is itself removed, so "after" runs one frame later and the error does not repeat.
        MainThreadContext.Post(() => ran.Add("after"));

        _host.Step();
        Assert.Equal(["first"], ran);
        Assert.Contains(log.Errors, e => e.Contains("boom"));

        _host.Step();
        Assert.Equal(["first", "after"], ran);
    }
}
