using System.ComponentModel;
using System.Diagnostics;

namespace GameEngine;

/// <summary>The desktop launcher: starts <c>xdg-open</c> with the address as its one argument, never through a shell.</summary>
public sealed class XdgOpenUrlLauncher : IUrlLauncher
{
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
            EngineLog.LogException(e);
        }
    }
}
