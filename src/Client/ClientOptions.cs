using System.Globalization;

namespace GameClient;

/// <summary>The client's command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--scene NAME</c>.</summary>
public sealed class ClientOptions
{
    public const string Usage = "usage: GameClient [--headless] [--frames N] [--screenshot PATH] [--scene NAME]";

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The scene to start in instead of the build's first.</summary>
    public string? Scene { get; private set; }

    public string? Error { get; private set; }

    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0:
                    o.Frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    o.ScreenshotPath = args[++i];
                    break;
                case "--scene" when i + 1 < args.Count && args[i + 1].Length > 0:
                    o.Scene = args[++i];
                    break;
                default:
                    o.Error = $"Unknown or incomplete argument '{args[i]}'.";
                    return o;
            }
        }
        return o;
    }
}
