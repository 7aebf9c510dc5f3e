using GameEngine;
using GameEngine.Desktop;

namespace GameClient;

/// <summary>Starts the client: picks the host, loads the build's first scene and runs frames.</summary>
public static class Program
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunDesktop(options);
    }

    private static int RunHeadless(ClientOptions options)
    {
        using var host = new HeadlessHost(DateTime.UtcNow);
        // A headless run is a first start on a fresh temporary data folder, over the package beside the executable.
        var temporary = ApplicationOptions.UnderRoot(host.Root);
        Application.Configure(new ApplicationOptions
        {
            PersistentDataPath = temporary.PersistentDataPath,
            TemporaryCachePath = temporary.TemporaryCachePath,
            PackagePath = Path.Combine(AppContext.BaseDirectory, "content"),
        });
        if (options.ScreenshotPath is not null)
            host.EnableRendering(Width, Height);
        StartFirstScene();
        var frames = options.Frames ?? 60;
        host.RunFrames(frames);
        if (host.Renderer is not null)
            WriteScreenshot(host.Renderer, options.ScreenshotPath!);
        Console.WriteLine($"Ran {frames} frames headless in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    private static int RunDesktop(ClientOptions options)
    {
        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display: DISPLAY and WAYLAND_DISPLAY are unset. Run under xvfb-run (./run.sh does) or pass --headless.");
            return 1;
        }
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Title = "Resident Client" });
        StartFirstScene();
        var frames = host.Run(options.Frames);
        if (options.ScreenshotPath is not null)
            WriteScreenshot(host.Renderer, options.ScreenshotPath);
        Console.WriteLine($"Ran {frames} frames in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    /// <summary>Loads the build's first scene.</summary>
    private static void StartFirstScene()
    {
        RegisterContent();
        SceneManager.LoadScene(0);
    }

    /// <summary>Points the engine at the content copied beside the executable and names the types its documents may use.</summary>
    private static void RegisterContent()
    {
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "content");
        TypeRegistry.RegisterAssembly(typeof(QVDebug).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Program).Assembly);
    }

    private static void WriteScreenshot(SkiaRenderer renderer, string path)
    {
        var texture = renderer.ToTexture();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        Objects.DestroyImmediate(texture);
        Console.WriteLine($"Screenshot written to {path}.");
    }
}
