using System.Globalization;

namespace TestSupport;

/// <summary>
/// The process's resident memory as the kernel counts it (/proc/self/status), which sees native buffers that the
/// runtime's allocation counters do not. <see cref="PeakGrowthDuring"/> resets the kernel's peak mark first, so it
/// reports the highest point reached while the work ran, not a sample that may miss it.
/// </summary>
public static class ResidentMemory
{
    /// <summary>Bytes the resident set rose above its level at the start, at its highest while <paramref name="work"/> ran.</summary>
    public static long PeakGrowthDuring(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var start = Read("VmRSS:");
        // "5" resets the peak resident set (VmHWM) to the current one.
        File.WriteAllText("/proc/self/clear_refs", "5");
        work();
        return Read("VmHWM:") - start;
    }

    private static long Read(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal))
                continue;
            var kilobytes = line[field.Length..].Trim().Split(' ')[0];
            return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException($"/proc/self/status has no {field} line: resident memory cannot be measured here.");
    }
}
