/*
 * Covers awaiting engine frames from async code and the synchronization context that carries
 * continuations to the main thread. Tasks only make progress when the host steps, so each test
 * starts its work, checks that it is still pending, and then runs a counted number of frames.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.routines;

[Collection(EngineCollection.Name)]
public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Await_resumes_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var resumedInFrame = false;
        async Task Body()
        {
            await FrameTask.NextFrame();
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = Engine.InFrame;
        }
        // The body runs synchronously up to its await, so it is suspended when this call returns
        // and the next Step resumes it.
        var task = Body();
        Assert.False(task.IsCompleted);
        _host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedInFrame);
    }

    [Theory]
    [InlineData(DelayKind.Scaled, false)]
    [InlineData(DelayKind.Unscaled, true)]
    [InlineData(DelayKind.Realtime, true)]
    public void Delay_counts_its_clock_and_scaled_stands_still_at_time_scale_zero(DelayKind kind, bool completesAtScaleZero)
    {
        Time.timeScale = 0;
        var delay = FrameTask.Delay(100, kind);
        // Ten frames of 0.05 s make 500 ms, well past the 100 ms delay, yet the scaled clock gains
        // 0 ms at time scale zero.
        _host.RunFrames(10, 0.05);
        Assert.Equal(completesAtScaleZero, delay.IsCompleted);
    }

    [Fact]
    public void WaitUntil_and_WhenAny_complete_on_the_first_frame_the_condition_holds()
    {
        var ready = false;
        var until = FrameTask.WaitUntil(() => ready);
        var any = FrameTask.WhenAny(until, FrameTask.Delay(10_000));
        _host.RunFrames(3);
        Assert.False(any.IsCompleted);
        ready = true;
        _host.Step();
        Assert.True(until.IsCompleted);
        // The combined task gets one more frame than the wait itself: the test requires its
        // completion only after this step, and Result would block if it were still pending.
        _host.Step();
        Assert.Same(until, any.Result);
    }

    [Fact]
    public void Forget_logs_a_failure()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        async Task Failing()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("forgotten failure");
        }
        // Nothing awaits the task, so the log is the only place where the test can see its
        // exception.
        Failing().Forget();
        _host.RunFrames(2);
        Assert.Contains(logged, m => m.Contains("forgotten failure"));
    }

    [Fact]
    public void Posts_never_run_inline_and_keep_their_order()
    {
        var order = new List<int>();
        var context = EngineSynchronizationContext.Instance;
        context.Post(_ => order.Add(1), null);
        context.Post(_ =>
        {
            order.Add(2);
            // Posted while the first step is running callbacks, so 4 must wait for the second
            // step, behind 1, 2 and 3.
            context.Post(_ => order.Add(4), null);
        }, null);
        context.Post(_ => order.Add(3), null);
        Assert.Empty(order);
        _host.Step();
        Assert.Equal([1, 2, 3], order);
        _host.Step();
        Assert.Equal([1, 2, 3, 4], order);
    }
}
