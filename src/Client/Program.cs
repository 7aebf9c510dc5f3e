using GameEngine;
using GameEngine.Desktop;

namespace GameClient;

/// <summary>
/// Starts the client: picks the host, loads the build's first scene and runs frames. Every start-up problem
/// (a bad argument, a scene the build lacks, no display, no usable data folder, a screenshot path that cannot be
/// written) is one message and a non-zero exit before anything runs; SIGINT and SIGTERM end the run through the
/// quit path. The console shows warnings and errors only, unless <c>--verbose</c>; a window run says nothing else.
/// </summary>
public static class Program
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int HeadlessFrames = 60;

    /// <summary>The build's content, copied beside the executable.</summary>
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Bad command line or screenshot path.</summary>
    private const int UsageExit = 2;

    /// <summary>No display or no usable data folder.</summary>
    private const int EnvironmentExit = 1;

    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args);
        if (options.ShowHelp)
        {
            Console.WriteLine(ClientOptions.Help);
            return 0;
        }
        if (options.Error is not null)
            return Fail(UsageExit, options.Error, ClientOptions.Usage);
        if (options.ScreenshotPath is not null && ScreenshotTarget.FindProblem(options.ScreenshotPath) is { } screenshotProblem)
            return Fail(UsageExit, screenshotProblem);
        if (options.Scene is not null && FindSceneProblem(options.Scene) is { } sceneProblem)
            return Fail(UsageExit, sceneProblem);
        using var signals = new QuitSignals();
        return options.Headless ? RunHeadless(options, signals) : RunDesktop(options, signals);
    }

    private static int RunHeadless(ClientOptions options, QuitSignals signals)
    {
        using var host = new HeadlessHost(DateTime.UtcNow);
        EngineLog.EchoPlainLines = options.Verbose;
        // A headless run is a first start on a fresh temporary data folder, over the package beside the executable:
        // no earlier package to tell apart from this one.
        var temporary = ApplicationOptions.UnderRoot(host.Root);
        Application.Configure(new ApplicationOptions
        {
            PersistentDataPath = temporary.PersistentDataPath,
            TemporaryCachePath = temporary.TemporaryCachePath,
            PackagePath = ContentFolder,
        });
        RegisterContent();
        StartFirstScene(options.Scene, report: true);
        var frames = options.Frames ?? HeadlessFrames;
        var capture = options.ScreenshotPath is not null;
        var ran = 0;
        while (ran < frames && !host.HasQuit)
        {
            // Only the captured frame is drawn: the ones before it are not looked at.
            if (capture && ran == frames - 1)
                host.EnableRendering(Width, Height);
            TakeUpQuitRequest(signals);
            host.Step();
            ran++;
        }
        if (capture && !WriteScreenshot(host.Renderer ?? host.EnableRendering(Width, Height), options.ScreenshotPath!))
            return UsageExit;
        Console.WriteLine($"Ran {ran} frames headless in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    private static int RunDesktop(ClientOptions options, QuitSignals signals)
    {
        var folders = UserFolders.Prepare(out var folderProblem);
        if (folders is null)
            return Fail(EnvironmentExit, folderProblem!);
        if (DesktopDisplay.FindProblem() is { } displayProblem)
            return Fail(EnvironmentExit, displayProblem, "Run it under a virtual screen (./run.sh starts one, as does xvfb-run) or pass --headless.");
        using var host = OpenWindow(folders, out var windowProblem);
        if (host is null)
            return Fail(EnvironmentExit, windowProblem!);
        EngineLog.EchoPlainLines = options.Verbose;
        RegisterContent();
        // The data folder outlives builds: a rebuilt package must not meet the pack hashes its predecessor stored.
        InstalledPackage.TakeUp(folders.PersistentDataPath);
        StartFirstScene(options.Scene, report: options.Verbose);
        var ran = 0;
        while (!host.HasQuit && (options.Frames is null || ran < options.Frames))
        {
            TakeUpQuitRequest(signals);
            host.Step();
            ran++;
        }
        if (options.ScreenshotPath is not null && !WriteScreenshot(host.Renderer, options.ScreenshotPath))
            return UsageExit;
        if (options.Verbose)
            Console.WriteLine($"Ran {ran} frames in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    private static DesktopHost? OpenWindow(ApplicationOptions folders, out string? problem)
    {
        problem = null;
        try
        {
            return new DesktopHost(new DesktopHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "Resident Client",
                ApplicationOptions = folders,
            });
        }
        catch (InvalidOperationException e)
        {
            // The display went away since it was checked, or the window library could not open a window on it.
            problem = e.Message;
            return null;
        }
    }

    private static void TakeUpQuitRequest(QuitSignals signals)
    {
        if (signals.QuitRequested && !Application.isQuitRequested)
            Application.Quit();
    }

    private static int Fail(int exitCode, params string[] lines)
    {
        foreach (var line in lines)
            Console.Error.WriteLine(line);
        return exitCode;
    }

    /// <summary>Null when the build has the scene; else a message naming the scenes it has.</summary>
    private static string? FindSceneProblem(string scene)
    {
        ContentPaths.Root = ContentFolder;
        var names = new string[SceneManager.sceneCountInBuildSettings];
        for (var i = 0; i < names.Length; i++)
            names[i] = SceneManager.GetSceneNameByBuildIndex(i);
        return Array.IndexOf(names, scene) >= 0 ? null : $"There is no scene '{scene}' in this build; its scenes are: {string.Join(", ", names)}.";
    }

    /// <summary>Loads the named scene (checked already), or the build's first; the content is registered already.</summary>
    private static void StartFirstScene(string? scene, bool report)
    {
        if (scene is null)
            SceneManager.LoadScene(0);
        else
            SceneManager.LoadScene(scene);
        if (report)
            Console.WriteLine($"Started in scene '{SceneManager.GetActiveScene().Name}'.");
    }

    /// <summary>Points the engine at the content copied beside the executable and names the types its documents may use.</summary>
    private static void RegisterContent()
    {
        ContentPaths.Root = ContentFolder;
        TypeRegistry.RegisterAssembly(typeof(QVDebug).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Program).Assembly);
        GameShaders.Register();
        LayerSettings.LoadFromResources();
    }

    private static bool WriteScreenshot(SkiaRenderer renderer, string path)
    {
        var texture = renderer.ToTexture();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Objects.DestroyImmediate(texture);
        }
        Console.WriteLine($"Screenshot written to {path}.");
        return true;
    }
}
