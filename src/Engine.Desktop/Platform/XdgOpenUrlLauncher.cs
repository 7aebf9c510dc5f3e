using System.ComponentModel;
using System.Diagnostics;

namespace GameEngine.Desktop;

/// <summary>
/// The desktop launcher: starts <c>xdg-open</c> with the address as its one argument, never through a shell. The
/// opener's own output (a line for every browser it tried) stays off the console; when it fails, one warning names
/// the address and why. The opener is watched in the background as work in flight until its outcome is logged.
/// </summary>
public sealed class XdgOpenUrlLauncher : IUrlLauncher
{
    private const int NoSuchFile = 2;

    /// <summary>xdg-open's exit code when no program to open the address is installed.</summary>
    private const int NoOpener = 3;

    private const int LongestReason = 300;

    private readonly string _program;

    public XdgOpenUrlLauncher()
        : this("xdg-open")
    {
    }

    /// <param name="program">The opener to start (found on the PATH, or a path), called as xdg-open is.</param>
    public XdgOpenUrlLauncher(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        _program = program;
    }

    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (Win32Exception e)
        {
            // One line: the stack of a failed process start says nothing more.
            EngineLog.LogWarning(e.NativeErrorCode == NoSuchFile
                ? $"Cannot open '{address.AbsoluteUri}': {_program} is not installed (scripts/setup.sh installs it)."
                : $"Cannot open '{address.AbsoluteUri}': {_program} could not be started: {e.Message}");
            return;
        }
        var work = WorkInFlight.Begin("link opener", address.AbsoluteUri);
        Watch(process, address.AbsoluteUri, work).Forget();
    }

    private async Task Watch(Process process, string address, long work)
    {
        try
        {
            using (process)
            {
                var output = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                var lastError = LastLine(process.StandardError);
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode == 0)
                    return;
                // A browser the opener started may hold its output open; a failed opener's is read to its end.
                await Task.WhenAll(output, lastError).ConfigureAwait(false);
                EngineLog.LogWarning(process.ExitCode == NoOpener
                    ? $"Cannot open '{address}': no program to open it is installed ({_program} found none)."
                    : $"Cannot open '{address}': {_program} ended with exit code {process.ExitCode}"
                        + (lastError.Result is { } reason ? ": " + reason : "."));
            }
        }
        finally
        {
            WorkInFlight.End(work);
        }
    }

    private static async Task<string?> LastLine(StreamReader reader)
    {
        string? last = null;
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            if (line.Length > 0)
                last = line.Length > LongestReason ? line[..LongestReason] : line;
        }
        return last;
    }
}
