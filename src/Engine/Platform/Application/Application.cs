namespace GameEngine;

/// <summary>
/// The running application: its folders and identity (set once by the host through <see cref="Configure"/>),
/// focus, pause and quit events from the frame loop, quit requests, addresses handed to the system, the
/// low-memory notification and memory totals. Main thread only, except the folder and identity getters
/// (fixed once configured) and <see cref="GetMemoryTotals"/>, which any thread may call.
/// </summary>
public static class Application
{
    private static ApplicationOptions? _options;

    static Application()
    {
        // Touching the frame loop first registers its reset handler (which clears its listeners) before
        // ours, so ours runs after it on every reset and subscribes again.
        FrameLoop.HostEventRaised += OnHostEvent;
        Engine.AddResetHandler(ResetState);
    }

    /// <summary>Raised when the application gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public static event Action<bool>? pauseChanged;

    /// <summary>Raised when the host delivers the quit event, after behaviours received it.</summary>
    public static event Action? quitting;

    /// <summary>Raised by <see cref="Quit"/>; the host ends the run.</summary>
    public static event Action? quitRequested;

    /// <summary>Raised when the system (or a test) reports memory pressure.</summary>
    public static event Action? lowMemory;

    public static bool IsConfigured => _options is not null;

    public static string persistentDataPath => Options.PersistentDataPath;

    public static string packagePath => Options.PackagePath;

    public static string temporaryCachePath => Options.TemporaryCachePath;

    public static RuntimePlatform platform => Options.Platform;

    public static string version => Options.Version;

    public static string identifier => Options.Identifier;

    public static string productName => Options.ProductName;

    public static SystemLanguage systemLanguage => Options.SystemLanguage;

    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    /// <summary>True while a host drives frames: from its start until it stops or is disposed (a reset in between leaves it).</summary>
    public static bool isPlaying { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>Frames per second the host aims for; -1 lets the host choose (vsync or as fast as it can).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Hands checked addresses to the system; the headless default only records them.</summary>
    public static IUrlLauncher UrlLauncher
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new RecordingUrlLauncher();

    /// <summary>Answers <see cref="internetReachability"/>; the headless default reports the local network.</summary>
    public static INetworkReachabilitySource ReachabilitySource
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = new FixedNetworkReachability();

    /// <summary>How the device can reach the internet now (asked of <see cref="ReachabilitySource"/> on each read).</summary>
    public static NetworkReachability internetReachability => ReachabilitySource.Current;

    private static ApplicationOptions Options => _options
        ?? throw new InvalidOperationException("The application folders are not configured; the host calls Application.Configure at start-up.");

    /// <summary>
    /// Sets the folders and identity and creates the persistent data and cache folders, both for the user alone
    /// (0700). A folder an earlier version left open to others is tightened with everything in it, once.
    /// </summary>
    public static void Configure(ApplicationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        MakePrivate(options.PersistentDataPath);
        MakePrivate(options.TemporaryCachePath);
        var previous = _options;
        if (previous is not null && previous.PersistentDataPath != options.PersistentDataPath)
        {
            KeyValueSettings.SaveIfChanged();
            KeyValueSettings.Unload();
        }
        _options = options;
        SystemInfo.ForgetDeviceIdentifier();
    }

    private static void MakePrivate(string folder)
    {
        OwnerOnlyFiles.CreateFolder(folder);
        if (OwnerOnlyFiles.Tighten(folder))
            OwnerOnlyFiles.TightenTree(folder);
    }

    /// <summary>Hosts call this when they start driving frames (true) and when they stop (false).</summary>
    internal static void SetPlaying(bool playing) => isPlaying = playing;

    /// <summary>
    /// Hands an address to the system. Only absolute http, https and mailto addresses are opened; anything
    /// else is refused with a warning, because the system would open local files or run other handlers. A mailto
    /// address keeps only its recipients and its subject, body, cc and bcc fields (<see cref="MailLinkFields"/>).
    /// </summary>
    public static void OpenURL(string? url)
    {
        if (!TryCheckAddress(url, out var address))
        {
            EngineLog.LogWarning($"OpenURL refused '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        UrlLauncher.Launch(address);
    }

    /// <summary>Asks the host to end the run; it delivers the quit event and then stops.</summary>
    public static void Quit()
    {
        isQuitRequested = true;
        Guarded.InvokeEach(quitRequested);
    }

    /// <summary>Reports memory pressure; the host calls this when the system does.</summary>
    public static void NotifyLowMemory() => Guarded.InvokeEach(lowMemory);

    /// <summary>Current memory figures; safe from any thread.</summary>
    public static MemoryTotals GetMemoryTotals()
    {
        var heap = GC.GetTotalMemory(false);
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        return new MemoryTotals(heap, Math.Max(0, committed - heap), Environment.WorkingSet, SystemInfo.SystemMemoryBytes);
    }

    private static bool TryCheckAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto)
            return false;
        address = parsed.Scheme == Uri.UriSchemeMailto ? MailLinkFields.Filter(parsed) : parsed;
        return true;
    }

    private static void OnHostEvent(HostEventKind kind, bool value)
    {
        switch (kind)
        {
            case HostEventKind.Focus:
                isFocused = value;
                Guarded.InvokeEach(focusChanged, value);
                break;
            case HostEventKind.Pause:
                isPaused = value;
                Guarded.InvokeEach(pauseChanged, value);
                // A paused mobile application may be killed without another word: keep what was set.
                if (value)
                    KeyValueSettings.SaveIfChanged();
                break;
            case HostEventKind.Quit:
                Guarded.InvokeEach(quitting);
                KeyValueSettings.SaveIfChanged();
                break;
        }
    }

    private static void ResetState()
    {
        _options = null;
        isFocused = true;
        isPaused = false;
        isQuitRequested = false;
        targetFrameRate = -1;
        UrlLauncher = new RecordingUrlLauncher();
        ReachabilitySource = new FixedNetworkReachability();
        focusChanged = null;
        pauseChanged = null;
        quitting = null;
        quitRequested = null;
        lowMemory = null;
        FrameLoop.HostEventRaised -= OnHostEvent;
        FrameLoop.HostEventRaised += OnHostEvent;
    }
}
