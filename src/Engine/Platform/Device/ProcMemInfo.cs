using System.Globalization;

namespace GameEngine;

/// <summary>Reads the machine's total physical memory from <c>/proc/meminfo</c>.</summary>
internal static class ProcMemInfo
{
    private const string MemInfoPath = "/proc/meminfo";

    /// <summary>Total physical memory in bytes; 0 when the file is missing or unreadable.</summary>
    public static long TotalBytes()
    {
        try
        {
            if (!File.Exists(MemInfoPath))
                return FallbackTotal();
            foreach (var line in File.ReadLines(MemInfoPath))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // "MemTotal:  16318412 kB"
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    return kb * 1024;
            }
        }
        catch (IOException e)
        {
            EngineLog.LogException(e);
        }
        catch (UnauthorizedAccessException e)
        {
            EngineLog.LogException(e);
        }
        return FallbackTotal();
    }

    private static long FallbackTotal()
    {
        // Without /proc the GC's view of available memory is the best figure at hand.
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? total : 0;
    }
}
