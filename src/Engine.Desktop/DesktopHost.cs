using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>
/// Runs the engine in a window: real clocks, the window's mouse, keyboard, text and clipboard fed into
/// the engine, focus, pause (minimised) and quit delivered as host events, and each frame's Skia picture shown in the window.
/// Frames run at the display's refresh rate, each one whole (input, clocks, routines, timers, the draw list), but a
/// frame whose picture did not change is neither drawn nor swapped (unless the window's picture was lost, or the host
/// cannot be told when it is), and between frames the host sleeps until the next frame is due or a press, key or wheel
/// step arrives: an unchanged screen costs only the frames' own logic.
/// Needs an X display: without one that opens it refuses to start with a clear error (see <see cref="DesktopDisplay"/>).
/// Escape is an ordinary key here; the window's close button and <see cref="Application.Quit"/> end the run.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly SkiaRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly FramePacer _pacer;
    private readonly Func<TimeSpan, bool> _waitForInput;
    private int _uploadedVersion = -1;
    private int _shownVersion = -1;
    private bool _showAgain = true;
    private readonly bool _showEveryFrame;
    private bool _ranFrame;
    private Raylib_cs.Texture2D _texture;
    private bool _focused = true;
    private bool _minimized;
    private bool _quitPosted;
    private readonly RaylibAudioOutput _audio;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        var displayProblem = DesktopDisplay.FindProblem();
        if (displayProblem is not null)
            throw new InvalidOperationException(displayProblem);
        MainThread.ClaimCurrentThread();
        Engine.Clock = new StopwatchClock();
        Engine.Reset();
        Application.Configure(_options.ApplicationOptions ?? ApplicationOptions.ForCurrentUser());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_options.VSync)
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        // The host paces its frames itself (the window library's pacing lives in the frame end it no longer calls),
        // also where the display ignores vsync (a virtual screen, some drivers).
        var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _pacer = new FramePacer(_options.MaxFramesPerSecond > 0 ? _options.MaxFramesPerSecond : refreshRate > 0 ? refreshRate : 60);
        // The window library quits on Escape by default; pages use it to go back.
        Raylib.SetExitKey(KeyboardKey.Null);
        _input = new RaylibInput();
        // A host that is not told when the window's picture was lost (covered, then uncovered) must show every frame,
        // or the window keeps what covered it until the picture next changes.
        _showEveryFrame = !_input.WatchWindow();
        _waitForInput = _input.WaitForInput;
        Screen.SetSize(_options.Width, _options.Height);
        Clipboard.Backend = new RaylibClipboard();
        NativeDialogs.Backend = new GameEngine.UI.DrawnDialogBackend();
        Application.UrlLauncher = new XdgOpenUrlLauncher();
        Application.ReachabilitySource = new NetworkInterfaceReachability();
        _audio = new RaylibAudioOutput();
        AudioOutput.Current = _audio;
        _renderer = new SkiaRenderer(_options.Width, _options.Height);
        _renderer.Attach();
        _texture = CreateTexture(_options.Width, _options.Height);
        SynchronizationContext.SetSynchronizationContext(EngineSynchronizationContext.Instance);
        Application.SetPlaying(true);
    }

    public SkiaRenderer Renderer => _renderer;

    /// <summary>True once the window asked to close (or the application quit) and the quit event was delivered.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Runs one frame: waits until it is due (or input arrives), then window events and input, the engine's tick, and
    /// the frame shown in the window when its picture changed.
    /// </summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_ranFrame)
            _pacer.WaitForNextFrame(_waitForInput);
        _ranFrame = true;
        Raylib.PollInputEvents();
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _showAgain = true;
            Engine.PostHostEvent(HostEventKind.Focus, focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _showAgain = true;
            Engine.PostHostEvent(HostEventKind.Pause, minimized);
        }
        var quitting = !_quitPosted && (Raylib.WindowShouldClose() || Application.isQuitRequested);
        if (quitting)
        {
            _quitPosted = true;
            Engine.PostHostEvent(HostEventKind.Quit);
        }
        _input.Poll(_renderer.Height);
        if (_input.TakeExposure())
            _showAgain = true;
        Engine.Tick();
        Present();
        if (quitting)
        {
            HasQuit = true;
            Application.SetPlaying(false);
        }
    }

    /// <summary>Runs frames until the window closes or <paramref name="maxFrames"/> have run (null: no limit).</summary>
    public int Run(int? maxFrames = null)
    {
        var frames = 0;
        while (!HasQuit && (maxFrames is null || frames < maxFrames))
        {
            Step();
            frames++;
        }
        return frames;
    }

    private unsafe void Present()
    {
        // The window keeps showing the last picture: nothing to draw or swap until the picture changes (or the window
        // needs it again), and nothing at all while minimised.
        if (_minimized || (_renderer.RenderVersion == _shownVersion && !_showAgain && !_showEveryFrame))
            return;
        // The frame is opaque, so its premultiplied pixels go up as they are; an unchanged frame is not uploaded again.
        if (_renderer.RenderVersion != _uploadedVersion)
        {
            fixed (byte* p = _renderer.FramePixels)
                Raylib.UpdateTexture(_texture, p);
            _uploadedVersion = _renderer.RenderVersion;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexture(_texture, 0, 0, Raylib_cs.Color.White);
        // The frame's end without the window library's own pacing and event polling: the host does both itself.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        _shownVersion = _renderer.RenderVersion;
        _showAgain = false;
    }

    private static Raylib_cs.Texture2D CreateTexture(int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Engine.Reset();
        Application.SetPlaying(false);
        _input.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.UnloadTexture(_texture);
        Raylib.CloseWindow();
    }
}
