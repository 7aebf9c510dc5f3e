using GameEngine;

namespace GameClient;

/// <summary>Starts the client: picks the host, loads the build's first scene and runs frames.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        using var host = new HeadlessHost(DateTime.UtcNow);
        RegisterContent();
        SceneManager.LoadScene(0);
        var frames = options.Frames ?? 60;
        host.RunFrames(frames);
        Console.WriteLine($"Ran {frames} frames headless in scene '{SceneManager.GetActiveScene().Name}'.");
        return 0;
    }

    /// <summary>Points the engine at the content copied beside the executable and names the types its documents may use.</summary>
    private static void RegisterContent()
    {
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "content");
        TypeRegistry.RegisterAssembly(typeof(QVDebug).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Program).Assembly);
    }
}
