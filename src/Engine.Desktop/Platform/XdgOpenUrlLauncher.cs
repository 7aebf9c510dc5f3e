using System.ComponentModel;
using System.Diagnostics;

namespace GameEngine.Desktop;

/// <summary>The desktop launcher: starts <c>xdg-open</c> with the address as its one argument, never through a shell.</summary>
public sealed class XdgOpenUrlLauncher : IUrlLauncher
{
    private const int NoSuchFile = 2;

    public void Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            // One line: the stack of a failed process start says nothing more.
            EngineLog.LogWarning(e.NativeErrorCode == NoSuchFile
                ? $"Cannot open '{address.AbsoluteUri}': xdg-open is not installed (scripts/setup.sh installs it)."
                : $"Cannot open '{address.AbsoluteUri}': xdg-open could not be started: {e.Message}");
        }
    }
}
