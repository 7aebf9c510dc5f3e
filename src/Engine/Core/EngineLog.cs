using System.Collections.Concurrent;
using System.Diagnostics;

namespace GameEngine;

/// <summary>
/// The engine log. Thread-safe: any thread may write. <see cref="MessageReceivedThreaded"/> runs on the
/// writer's thread for every entry; <see cref="MessageReceived"/> runs on the main thread — at once for
/// entries written there, at the start of the next frame for entries written elsewhere.
/// </summary>
public static class EngineLog
{
    private static readonly ConcurrentQueue<LogEntry> FromOtherThreads = new();
    private static readonly object ConsoleLock = new();

    /// <summary>Raised on the main thread for each entry.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Raised on the writing thread for each entry; handlers must be thread-safe.</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Whether entries are echoed to the process's standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether stack traces are captured for plain log and warning entries (errors always carry one).</summary>
    public static bool CaptureStackForLogs { get; set; } = true;

    static EngineLog() => Engine.AddResetHandler(ResetState);

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Log, message, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    public static void LogAssertion(object? message, EngineObject? context = null) => Write(LogType.Assert, message, context);

    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().FullName + ": " + exception.Message;
        Emit(new LogEntry(text, exception.ToString(), LogType.Exception, context));
    }

    public static void Write(LogType type, object? message, EngineObject? context = null)
    {
        var text = message?.ToString() ?? "Null";
        var stack = type is LogType.Log or LogType.Warning && !CaptureStackForLogs
            ? string.Empty
            : new StackTrace(2, false).ToString();
        Emit(new LogEntry(text, stack, type, context));
    }

    private static void Emit(in LogEntry entry)
    {
        if (WriteToConsole)
        {
            lock (ConsoleLock)
                Console.Error.WriteLine(Prefix(entry.Type) + entry.Message);
        }

        Guarded.InvokeEach(MessageReceivedThreaded, entry.Message, entry.StackTrace, entry.Type);

        if (MainThread.IsCurrent)
            Deliver(entry);
        else
            FromOtherThreads.Enqueue(entry);
    }

    /// <summary>Delivers entries written off the main thread; called by the frame loop.</summary>
    internal static void DeliverQueued()
    {
        while (FromOtherThreads.TryDequeue(out var entry))
            Deliver(entry);
    }

    private static void Deliver(in LogEntry entry) =>
        Guarded.InvokeEach(MessageReceived, entry.Message, entry.StackTrace, entry.Type);

    private static string Prefix(LogType type) => type switch
    {
        LogType.Error => "[error] ",
        LogType.Assert => "[assert] ",
        LogType.Warning => "[warning] ",
        LogType.Exception => "[exception] ",
        _ => "[log] ",
    };

    private static void ResetState()
    {
        MessageReceived = null;
        MessageReceivedThreaded = null;
        FromOtherThreads.Clear();
    }
}
