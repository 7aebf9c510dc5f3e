/*
 * Points XdgOpenUrlLauncher at a small shell script in place of the system's opener and compares
 * the engine log with the exact warnings expected. Each test calls Launch; where the script really
 * runs, Settle follows so that its outcome reaches the log before the assertions. Comparing the
 * whole list also proves that a failure gives one entry and not several.
 */
using TestSupport;
namespace GameEngine.Desktop.Tests.platform;

/// <summary>The launcher over a stand-in opener script that talks and ends as xdg-open does.</summary>
[Collection(EngineCollection.Name)]
public sealed class XdgOpenUrlLauncherTests : IDisposable
{
    private static readonly Uri Link = new("https://www.example.com/global/terms.html");

    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("opener-");
    private readonly List<(string Message, LogType Type)> _log = new();

    public XdgOpenUrlLauncherTests()
    {
        EngineLog.WriteToConsole = false;
        // The middle argument is left out because the tests compare only the text and its level.
        EngineLog.MessageReceived += (message, _, type) => _log.Add((message, type));
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>An opener that writes a line per browser it tried, then its verdict, and ends with the exit code.</summary>
    private string Opener(int exitCode)
    {
        var path = Path.Combine(_folder.FullName, "opener");
        // With two dollar signs only double braces are filled in, so $browser and $1 reach the
        // shell unchanged and just the exit code is inserted.
        File.WriteAllText(path, $$"""
            #!/bin/sh
            for browser in firefox chromium epiphany konqueror lynx w3m; do echo "opener: $browser: not found" >&2; done
            echo "opener: no method available for opening '$1'" >&2
            exit {{exitCode}}
            """);
        // The desktop host runs on Linux only.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// {0} stands for the script's path, which is known only at run time. Code 3 gets a fixed
    /// explanation. Code 4 is reported with the script's last error line, without the six "not
    /// found" lines before it.
    /// </summary>
    [Theory]
    [InlineData(3, "Cannot open 'https://www.example.com/global/terms.html': no program to open it is installed ({0} found none).")]
    [InlineData(4, "Cannot open 'https://www.example.com/global/terms.html': {0} ended with exit code 4: opener: no method available for opening 'https://www.example.com/global/terms.html'")]
    public void A_failed_opener_is_one_warning_naming_the_link(int exitCode, string warning)
    {
        var opener = Opener(exitCode);

        new XdgOpenUrlLauncher(opener).Launch(Link);
        _host.Settle();

        Assert.Equal([(string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, opener), LogType.Warning)], _log);
    }

    [Fact]
    public void An_opener_that_opened_the_link_leaves_the_log_quiet()
    {
        new XdgOpenUrlLauncher(Opener(0)).Launch(Link);
        _host.Settle();

        Assert.Empty(_log);
        // The launch must also leave no work counted as running once the opener has ended.
        Assert.Equal(0, WorkInFlight.Count);
    }

    [Fact]
    public void A_missing_opener_is_one_warning_saying_what_installs_it()
    {
        var missing = Path.Combine(_folder.FullName, "no-such-opener");

        new XdgOpenUrlLauncher(missing).Launch(Link);

        // There is no Settle before this check: a program that cannot be started is reported
        // before Launch returns.
        Assert.Equal([($"Cannot open '{Link.AbsoluteUri}': {missing} is not installed (scripts/setup.sh installs it).", LogType.Warning)], _log);
    }
}
