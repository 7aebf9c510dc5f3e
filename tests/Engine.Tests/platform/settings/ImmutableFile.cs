using System.Diagnostics;

namespace GameEngine.Tests.platform.settings;

/// <summary>
/// Marks a file immutable (the file system's "i" attribute) so that not even its owner can change its mode, as with
/// another user's file or a read-only file system; disposing clears the mark so the file can be removed.
/// </summary>
public sealed class ImmutableFile : IDisposable
{
    private readonly string _path;

    public ImmutableFile(string path)
    {
        _path = path;
        if (!Attribute("+i", path))
            throw new InvalidOperationException($"'{path}' could not be made immutable (chattr +i needs root on ext4, xfs or btrfs).");
    }

    public void Dispose() => Attribute("-i", _path);

    /// <summary>Whether this process can mark files immutable in the system's temporary folder.</summary>
    public static bool CanBeMade()
    {
        var probe = Path.Combine(Path.GetTempPath(), "immutable-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            if (!Attribute("+i", probe))
                return false;
            Attribute("-i", probe);
            return true;
        }
        finally
        {
            File.Delete(probe);
        }
    }

    private static bool Attribute(string change, string path)
    {
        try
        {
            var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(change);
            start.ArgumentList.Add(path);
            using var process = Process.Start(start)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
