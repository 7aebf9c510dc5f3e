/*
 * Counts seconds from its own construction with Stopwatch, so changes to the system time don't
 * move it.
 */
using System.Diagnostics;

namespace GameEngine;

/// <summary>The real monotonic clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
