namespace GameEngine;

/// <summary>
/// The engine's background work that has started but not yet handed its outcome to the main thread. Work
/// registers with <see cref="Begin"/> as it starts and calls <see cref="End"/> once its outcome is queued on the
/// main-thread context, so a host can wait for everything in flight without running frames. Thread-safe; a reset
/// forgets what is registered (ends of forgotten work are ignored).
/// </summary>
public static class WorkInFlight
{
    private static readonly object Gate = new();
    private static readonly Dictionary<long, (string Kind, string Subject)> Running = new();
    private static long _lastId;

    static WorkInFlight() => Engine.AddResetHandler(Forget);

    /// <summary>How many pieces of work are in flight.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
                return Running.Count;
        }
    }

    /// <summary>Registers started work, described by its kind and subject (a path, an address); returns the id to end it with.</summary>
    public static long Begin(string kind, string subject)
    {
        lock (Gate)
        {
            var id = ++_lastId;
            Running.Add(id, (kind, subject));
            return id;
        }
    }

    /// <summary>Ends the work once its outcome is queued for the main thread.</summary>
    public static void End(long id)
    {
        lock (Gate)
        {
            if (Running.Remove(id))
                Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until some work ends or <paramref name="timeout"/> passes; true when nothing is in flight.</summary>
    internal static bool WaitForChange(TimeSpan timeout)
    {
        lock (Gate)
        {
            if (Running.Count > 0)
                Monitor.Wait(Gate, timeout);
            return Running.Count == 0;
        }
    }

    /// <summary>The work in flight, one "kind subject" per line, oldest first.</summary>
    internal static string Describe()
    {
        lock (Gate)
        {
            var ids = new List<long>(Running.Keys);
            ids.Sort();
            var lines = new List<string>(ids.Count);
            foreach (var id in ids)
                lines.Add(Running[id].Kind + " " + Running[id].Subject);
            return string.Join("\n", lines);
        }
    }

    private static void Forget()
    {
        lock (Gate)
        {
            Running.Clear();
            Monitor.PulseAll(Gate);
        }
    }
}
