namespace TestSupport;

/// <summary>What one call allocates on the calling thread, whether it returns or throws.</summary>
public static class AllocatedBytes
{
    /// <summary>The bytes <paramref name="work"/> allocated; <paramref name="failure"/> is what it threw, if anything.</summary>
    public static long Of(Action work, out Exception? failure)
    {
        ArgumentNullException.ThrowIfNull(work);
        failure = null;
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            work();
        }
        catch (Exception e)
        {
            failure = e;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
