using Raylib_cs;

namespace GameEngine.Desktop;

/// <summary>
/// Runs the engine in a window: real clocks, the window's mouse, keyboard, text and clipboard fed into
/// the engine, focus, pause (minimised) and quit delivered as host events, and each frame's Skia picture shown in the window.
/// Needs an X display: without one that opens it refuses to start with a clear error (see <see cref="DesktopDisplay"/>).
/// Escape is an ordinary key here; the window's close button and <see cref="Application.Quit"/> end the run.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly SkiaRenderer _renderer;
    private readonly RaylibInput _input;
    private int _uploadedVersion = -1;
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
        // Where the display ignores vsync (a virtual screen, some drivers) an unchanged screen would otherwise
        // present as fast as it can and keep several cores busy.
        var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(_options.MaxFramesPerSecond > 0 ? _options.MaxFramesPerSecond : refreshRate > 0 ? refreshRate : 60);
        // The window library quits on Escape by default; pages use it to go back.
        Raylib.SetExitKey(KeyboardKey.Null);
        _input = new RaylibInput();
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

    /// <summary>Runs one frame: window events and input, the engine's tick, then the frame shown in the window.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Engine.PostHostEvent(HostEventKind.Focus, focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Engine.PostHostEvent(HostEventKind.Pause, minimized);
        }
        var quitting = !_quitPosted && (Raylib.WindowShouldClose() || Application.isQuitRequested);
        if (quitting)
        {
            _quitPosted = true;
            Engine.PostHostEvent(HostEventKind.Quit);
        }
        _input.Poll(_renderer.Height);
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
        Raylib.EndDrawing();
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
