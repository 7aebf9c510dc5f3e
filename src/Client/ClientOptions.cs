using System.Globalization;

namespace GameClient;

/// <summary>
/// The client's command line: <c>--headless</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--scene NAME</c>,
/// <c>--verbose</c> and <c>--help</c>. A bad argument is one message saying what is wrong with it.
/// </summary>
public sealed class ClientOptions
{
    public const string Usage = "usage: GameClient [--headless] [--frames N] [--screenshot PATH] [--scene NAME] [--verbose] [--help]";

    /// <summary>What <c>--help</c> prints.</summary>
    public const string Help = Usage + """


          --headless         no window: a first start on a fresh temporary data folder, deleted at the end
          --frames N         stop after N frames (headless: 60 unless given)
          --screenshot PATH  write the last frame as a PNG file (missing folders are made)
          --scene NAME       start in that scene of the build instead of the first: no agreement, no boot
          --verbose          echo every log line, not only warnings and errors
          --help             show this and exit

        Exit codes: 0 done, 1 no display or no usable data folder, 2 a bad argument, a scene the build lacks
        or a screenshot path that cannot be written.
        """;

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The scene to start in instead of the build's first.</summary>
    public string? Scene { get; private set; }

    /// <summary>Every log line is echoed, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>The help was asked for: nothing runs.</summary>
    public bool ShowHelp { get; private set; }

    public string? Error { get; private set; }

    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        // Asking for help is answered whatever else the line holds.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            o.ShowHelp = true;
            return o;
        }
        for (var i = 0; i < args.Count && o.Error is null; i++)
        {
            var value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--frames":
                    if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        o.Frames = frames;
                    else
                        o.Error = "--frames needs a whole number from 0 up" + (value is null ? "." : $", not '{value}'.");
                    i++;
                    break;
                case "--screenshot":
                    if (string.IsNullOrEmpty(value))
                        o.Error = "--screenshot needs the path of the PNG file to write.";
                    o.ScreenshotPath = value;
                    i++;
                    break;
                case "--scene":
                    if (string.IsNullOrEmpty(value))
                        o.Error = "--scene needs the name of a scene.";
                    o.Scene = value;
                    i++;
                    break;
                default:
                    o.Error = $"Unknown argument '{args[i]}'.";
                    break;
            }
        }
        return o;
    }
}
