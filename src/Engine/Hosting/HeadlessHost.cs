namespace GameEngine;

/// <summary>
/// Runs the engine without a window, deterministically: the frame clock moves only by <see cref="Step"/>,
/// the wall clock is settable, and input is fed through <see cref="Input"/>. Creating a host resets the
/// engine and makes the calling thread the main thread; disposing it resets the engine again.
/// The application's folders live below <c>root</c> when one is given (so a test can restart the engine
/// on the same folders), else below a fresh temporary folder that disposing deletes. A quit request
/// (<see cref="Application.Quit"/>) is delivered as the quit event in the next frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frame length used by <see cref="RunFrames"/>.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>How long <see cref="Settle"/> waits, in real time, unless told otherwise.</summary>
    public static readonly TimeSpan DefaultSettleTimeout = TimeSpan.FromSeconds(30);

    // Work that does not register (a continuation posted by the runtime) is picked up this often while waiting.
    private static readonly TimeSpan SettlePoll = TimeSpan.FromMilliseconds(5);

    private readonly SynchronizationContext? _previousContext;
    private readonly bool _ownsRoot;
    private bool _quitPosted;
    private bool _disposed;

    public HeadlessHost(DateTime? utcNow = null, string? root = null,
        int screenWidth = Screen.DefaultWidth, int screenHeight = Screen.DefaultHeight)
    {
        MainThread.ClaimCurrentThread();
        Clock = new ManualClock();
        Engine.Clock = Clock;
        Engine.Reset();
        SystemClock = new FixedSystemClock(utcNow ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        GameEngine.SystemClock.Current = SystemClock;
        _ownsRoot = root is null;
        Root = Path.GetFullPath(root ?? Path.Combine(Path.GetTempPath(), "engine-host-" + Guid.NewGuid().ToString("N")));
        Application.Configure(ApplicationOptions.UnderRoot(Root));
        Screen.SetSize(screenWidth, screenHeight);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineSynchronizationContext.Instance);
        Application.SetPlaying(true);
    }

    public ManualClock Clock { get; }

    public FixedSystemClock SystemClock { get; }

    /// <summary>The off-screen renderer once <see cref="EnableRendering"/> was called; null before.</summary>
    public SkiaRenderer? Renderer { get; private set; }

    /// <summary>Draws every following frame off-screen at the given size.</summary>
    public SkiaRenderer EnableRendering(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Renderer?.Dispose();
        Renderer = new SkiaRenderer(width, height);
        Renderer.Attach();
        return Renderer;
    }

    /// <summary>The last frame drawn, as a texture; throws when rendering is not enabled.</summary>
    public Texture2D RenderedFrame() =>
        (Renderer ?? throw new InvalidOperationException("Rendering is not enabled on this host; call EnableRendering first.")).ToTexture();

    /// <summary>The folder below which the application's folders live.</summary>
    public string Root { get; }

    /// <summary>True once a quit request was delivered as the quit event.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Advances real time by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = DefaultFrameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Clock.Advance(seconds);
        SystemClock.Advance(TimeSpan.FromSeconds(seconds));
        var quitting = Application.isQuitRequested && !_quitPosted;
        if (quitting)
        {
            _quitPosted = true;
            Engine.PostHostEvent(HostEventKind.Quit);
        }
        Engine.Tick();
        if (quitting)
            HasQuit = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void RunFrames(int frames, double frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
            Step(frameSeconds);
    }

    /// <summary>
    /// Steps frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>. With
    /// <paramref name="settle"/> every check follows a <see cref="Settle"/>, so background work finishes between
    /// frames and the condition holds after the same number of frames on every run.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds, bool settle = false)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (settle)
                Settle();
            if (condition())
                return true;
            Step(frameSeconds);
        }
        if (settle)
            Settle();
        return condition();
    }

    /// <summary>Steps frames until the task completes and returns it; throws when it does not complete in time.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds, bool settle = false)
    {
        Await((Task)task, maxFrames, frameSeconds, settle);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds, bool settle = false)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames, frameSeconds, settle))
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits in real time until no background work is in flight (<see cref="WorkInFlight"/>) and the main-thread
    /// queue is empty, running posted work as it arrives. It never runs a frame or moves either clock. Throws a
    /// <see cref="TimeoutException"/> naming the work still in flight when that takes longer than
    /// <paramref name="timeout"/> (default <see cref="DefaultSettleTimeout"/>).
    /// </summary>
    public void Settle(TimeSpan? timeout = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var limit = timeout ?? DefaultSettleTimeout;
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        while (true)
        {
            RunPostedWork();
            if (WorkInFlight.Count == 0 && EngineSynchronizationContext.Instance.PendingCount == 0)
                return;
            var left = deadline - Environment.TickCount64;
            if (left <= 0)
                throw new TimeoutException(SettleTimeoutMessage(limit));
            WorkInFlight.WaitForChange(TimeSpan.FromMilliseconds(Math.Min(left, SettlePoll.TotalMilliseconds)));
        }
    }

    private static string SettleTimeoutMessage(TimeSpan limit)
    {
        var running = WorkInFlight.Describe();
        var pending = EngineSynchronizationContext.Instance.PendingCount;
        return running.Length > 0
            ? $"Background work was still in flight after {limit.TotalSeconds:0.###} s ({pending} posts pending):\n{running}"
            : $"The main-thread queue was still refilling after {limit.TotalSeconds:0.###} s ({pending} posts pending).";
    }

    // The one place the host drains the main-thread queue outside a frame: a send from the main thread runs the
    // queued posts first, so the host needs no hold on the queue itself.
    private static void RunPostedWork() => EngineSynchronizationContext.Instance.Send(static _ => { }, null);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Engine.Reset();
        Application.SetPlaying(false);
        Renderer?.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownsRoot)
            DeleteRoot();
    }

    private void DeleteRoot()
    {
        try
        {
            if (Directory.Exists(Root))
                Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogException(e);
        }
    }
}
