namespace GameEngine;

/// <summary>A snapshot of memory use for the profiler, in bytes.</summary>
/// <param name="ManagedHeapBytes">Bytes allocated on the managed heap and still reachable or not yet collected.</param>
/// <param name="ManagedReservedUnusedBytes">Memory the managed heap holds from the system but does not use.</param>
/// <param name="WorkingSetBytes">Physical memory mapped into the process.</param>
/// <param name="SystemMemoryBytes">Total physical memory of the machine; 0 when unknown.</param>
public readonly record struct MemoryTotals(
    long ManagedHeapBytes,
    long ManagedReservedUnusedBytes,
    long WorkingSetBytes,
    long SystemMemoryBytes);
