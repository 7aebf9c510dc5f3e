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
        var frames = options.Frames ?? 60;
        host.RunFrames(frames);
        Console.WriteLine($"Ran {frames} frames headless.");
        return 0;
    }
}
