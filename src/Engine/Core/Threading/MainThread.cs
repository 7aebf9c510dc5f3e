namespace GameEngine;

/// <summary>Identifies the engine's main thread: the thread that created the running host.</summary>
public static class MainThread
{
    private static int _managedThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True when called on the main thread.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == _managedThreadId;

    /// <summary>Makes the calling thread the main thread (hosts call this when they start).</summary>
    internal static void ClaimCurrentThread() => _managedThreadId = Environment.CurrentManagedThreadId;
}
