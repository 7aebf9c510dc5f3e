namespace TestSupport;

/// <summary>
/// What a repeated step allocates on the calling thread once it has settled. The runtime may allocate on that
/// thread a few times while it recompiles hot methods (tiering, on-stack replacement), which a loaded machine
/// delays into any window; so the step runs in several windows and the least any window allocated is the answer.
/// A step that allocates each time allocates in every window, so it still shows.
/// </summary>
public static class SteadyAllocation
{
    /// <summary>Runs <paramref name="step"/> (given a running index) to warm it, then measures windows until one allocates nothing.</summary>
    public static long LeastPerWindow(Action<int> step, int warmSteps = 200, int windowSteps = 60, int windows = 8)
    {
        var index = 0;
        for (; index < warmSteps; index++)
            step(index);
        var least = long.MaxValue;
        for (var window = 0; window < windows && least > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var end = index + windowSteps; index < end; index++)
                step(index);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
