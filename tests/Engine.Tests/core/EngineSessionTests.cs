/*
 * Checks that work begun in one engine session cannot reach the next one. Most tests start
 * something, such as a pack load, a web request or a frame wait, then call NextHost, which
 * disposes the host and creates another, and finally run frames to give a late result the chance
 * to arrive. What was started must be dropped, cancelled or disposed, and must not complete. The
 * last test covers the order of the reset handlers themselves.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.core;

/// <summary>
/// Sessions are process-wide state, so these tests share a collection and do not run beside other
/// engine tests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EngineSessionTests : IDisposable
{
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Ends the running host and starts the next one, as consecutive tests do.</summary>
    private void NextHost()
    {
        _host.Dispose();
        _host = new HeadlessHost();
    }

    [Fact]
    public void A_pack_load_finishing_after_a_reset_registers_nothing_in_the_next_engine()
    {
        var path = Path.Combine(_host.Root, "menu");
        var writer = new PackWriter("menu");
        writer.Add("Assets/menu.txt", "TextAsset", "hello"u8.ToArray());
        writer.WriteToFile(path);
        // The wait covers only the background part. No frame runs before the reset, so the
        // finished load is still undelivered when its session ends.
        var request = ResourcePack.LoadFromFileAsync(path);
        ((IBackgroundOperation)request).BackgroundWork.Wait(TimeSpan.FromSeconds(30));

        NextHost();
        _host.RunFrames(2);

        Assert.Empty(ResourcePack.GetAllLoadedPacks());
        Assert.False(request.isDone);
    }

    [Fact]
    public void A_background_result_dropped_by_a_reset_is_disposed_and_never_completes()
    {
        var result = new DisposeProbe();
        var completed = false;
        // The worker's result is ready but its callback has not run. Once the reset drops it,
        // nobody else would own the result, so the engine has to dispose it.
        var work = BackgroundWork.Run(() => result, (_, _) => completed = true);
        work.Wait(TimeSpan.FromSeconds(30));

        NextHost();
        _host.RunFrames(2);

        Assert.True(result.Disposed);
        Assert.False(completed);
    }

    [Fact]
    public void A_web_request_of_an_ended_session_never_completes_and_releases_its_handler()
    {
        using var server = new LoopbackHttpServer();
        // The stalled address keeps the transfer in progress, so the wait below can only succeed
        // if the reset stops it.
        server.Stall("/slow");
        var handler = new RecordingHandler();
        var request = new WebRequest(server.Url("/slow"), "GET", handler);
        var operation = request.SendWebRequest();

        NextHost();
        Assert.True(((IBackgroundOperation)operation).BackgroundWork.Wait(TimeSpan.FromSeconds(30)), "the reset should stop the transfer");
        _host.RunFrames(2);

        Assert.False(request.isDone);
        Assert.False(operation.isDone);
        // The handler may be released on another thread shortly after the work ends, so the test
        // polls for it with a time limit.
        SpinWait.SpinUntil(() => handler.Disposed, TimeSpan.FromSeconds(30));
        Assert.True(handler.Disposed);
    }

    [Fact]
    public void A_continuation_posted_to_an_ended_session_is_dropped()
    {
        var old = EngineSynchronizationContext.Instance;
        var ran = false;
        NextHost();

        // Posting comes after the reset, as when an await from the old session finishes late. The
        // old context still holds its ended session and discards the callback.
        old.Post(_ => ran = true, null);
        _host.RunFrames(2);

        Assert.False(ran);
        Assert.NotSame(old, EngineSynchronizationContext.Instance);
        Assert.False(old.Session.IsCurrent);
        Assert.True(Engine.Session.Generation > old.Session.Generation);
        Assert.True(old.Session.Ending.IsCancellationRequested);
    }

    [Fact]
    public void Pending_frame_waits_are_cancelled_by_the_reset()
    {
        // Neither wait can finish by itself during the test, and no frame runs after the reset, so
        // the cancellation must come from the reset.
        var delay = FrameTask.Delay(10_000);
        var condition = FrameTask.WaitUntil(() => false);

        NextHost();

        Assert.True(delay.IsCanceled);
        Assert.True(condition.IsCanceled);
    }

    [Fact]
    public void A_behaviour_token_ends_when_it_is_destroyed_or_the_engine_resets()
    {
        var destroyed = new SceneObject("a").AddComponent<Idle>();
        var reset = new SceneObject("b").AddComponent<Idle>();
        // Both tokens are taken before anything ends, since an already issued token is what
        // running code would be holding.
        var token = destroyed.destroyCancellationToken;
        var resetToken = reset.destroyCancellationToken;
        Assert.False(token.IsCancellationRequested);

        Objects.Destroy(destroyed.SceneObject);
        // The destruction is checked after a frame has run. Reading the property again on the
        // destroyed behaviour must still give a cancelled token, and the other object's token must
        // be untouched.
        _host.Step();
        Assert.True(token.IsCancellationRequested);
        Assert.True(destroyed.destroyCancellationToken.IsCancellationRequested);
        Assert.False(resetToken.IsCancellationRequested);

        NextHost();
        Assert.True(resetToken.IsCancellationRequested);
    }

    /// <summary>
    /// Registration runs platform, state, work, so the expected order can only come from the
    /// stages. A handler added without a stage lands between Work and Platform, and the thrower is
    /// registered ahead of the "work" handler to show that its own stage goes on too.
    /// </summary>
    [Fact]
    public void Reset_handlers_run_by_stage_and_one_that_throws_does_not_stop_the_others()
    {
        var order = new List<string>();
        var armed = true;
        // Handlers stay registered for the process: they act only while this test is armed.
        Engine.AddResetHandler(() => { if (armed) order.Add("platform"); }, ResetStage.Platform);
        Engine.AddResetHandler(() => { if (armed) order.Add("state"); });
        // In the first stage, so the log's own reset (a state handler) has not yet removed the listener below.
        Engine.AddResetHandler(() => { if (armed) throw new InvalidOperationException("broken handler"); }, ResetStage.Work);
        Engine.AddResetHandler(() => { if (armed) order.Add("work"); }, ResetStage.Work);
        var logged = new List<string>();
        // This event can be raised on whichever thread logs, hence the lock around the list.
        EngineLog.MessageReceivedThreaded += (message, _, _) => { lock (logged) logged.Add(message); };
        EngineLog.WriteToConsole = false;

        Engine.Reset();
        // Disarmed before the assertions, so a failing one cannot leave the throwing handler
        // active for later resets.
        armed = false;

        Assert.Equal(["work", "state", "platform"], order);
        Assert.Contains(logged, m => m.Contains("broken handler"));
    }

    private sealed class Idle : Behaviour;

    private sealed class DisposeProbe : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>A handler from outside the engine's own set: records that it was released.</summary>
    private sealed class RecordingHandler : DownloadHandler
    {
        /// <summary>
        /// Volatile because the disposing thread writes it while the test thread polls it.
        /// </summary>
        public volatile bool Disposed;

        protected internal override void Begin(long? contentLength)
        {
        }

        protected internal override void Receive(ReadOnlySpan<byte> chunk)
        {
        }

        protected internal override void Finish()
        {
        }

        public override void Dispose()
        {
            Disposed = true;
            base.Dispose();
        }
    }
}
