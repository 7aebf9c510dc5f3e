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

    /// <summary>Steps frames until the condition holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Steps frames until the task completes and returns it; throws when it does not complete in time.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames, frameSeconds))
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 600, double frameSeconds = DefaultFrameSeconds)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames, frameSeconds))
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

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
