using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace GameEngine;

/// <summary>
/// The engine log. Thread-safe: any thread may write. <see cref="MessageReceivedThreaded"/> runs on the writer's
/// thread for every entry; <see cref="MessageReceived"/> runs on the main thread — at once for entries written there,
/// for entries written elsewhere through <see cref="MainThreadQueue.Main"/>, in order with every other post.
/// Errors, assertions and exceptions carry a stack trace; plain lines and warnings only while
/// <see cref="CaptureStackForLogs"/> is on. Stacks become text only when a listener receives them, and the console
/// echo is written by a background thread, so a plain line costs little more than formatting it.
/// </summary>
public static class EngineLog
{
    private static readonly SendOrPostCallback DeliverQueued = static state => Deliver(((QueuedEntry)state!).Entry);

    /// <summary>Raised on the main thread for each entry.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Raised on the writing thread for each entry; handlers must be thread-safe.</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Whether entries are echoed to the process's standard error (on by default and after a reset).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>
    /// Whether the echo includes plain log lines too; off, only warnings, errors, assertions and exceptions are echoed
    /// (a quiet console). Listeners receive every entry either way. On by default and after a reset.
    /// </summary>
    public static bool EchoPlainLines { get; set; } = true;

    /// <summary>
    /// Whether plain log and warning entries capture a stack trace too (errors, assertions and exceptions always do).
    /// Off by default and after a reset; a listener that shows the stack of every line turns it on.
    /// </summary>
    public static bool CaptureStackForLogs { get; set; }

    static EngineLog() => Engine.AddResetHandler(ResetState);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message, EngineObject? context = null) => WriteFromCaller(LogType.Log, message, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message, EngineObject? context = null) => WriteFromCaller(LogType.Warning, message, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message, EngineObject? context = null) => WriteFromCaller(LogType.Error, message, context);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogAssertion(object? message, EngineObject? context = null) => WriteFromCaller(LogType.Assert, message, context);

    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.GetType().FullName + ": " + exception.Message;
        Emit(new LogEntry(text, LogType.Exception, context, exception));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Write(LogType type, object? message, EngineObject? context = null) => WriteFromCaller(type, message, context);

    /// <summary>The stack starts at the caller of the public entry point (neither frame is inlined, so the count holds).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteFromCaller(LogType type, object? message, EngineObject? context)
    {
        var text = message?.ToString() ?? "Null";
        var stack = type is LogType.Log or LogType.Warning && !CaptureStackForLogs ? null : new StackTrace(2, false);
        Emit(new LogEntry(text, type, context, stack));
    }

    /// <summary>Writes the console echo queued so far before returning.</summary>
    public static void FlushConsole() => ConsoleLogWriter.Flush();

    private static void Emit(LogEntry entry)
    {
        if (WriteToConsole && (EchoPlainLines || entry.Type != LogType.Log))
            ConsoleLogWriter.Enqueue(Prefix(entry.Type) + entry.Message);

        var threaded = MessageReceivedThreaded;
        if (threaded is not null)
        {
            entry = entry.WithStackText(entry.StackText());
            Guarded.InvokeEach(threaded, entry.Message, entry.StackText(), entry.Type);
        }

        if (MainThread.IsCurrent)
            Deliver(entry);
        else
            MainThreadQueue.Main.Post(DeliverQueued, new QueuedEntry(entry));
    }

    private static void Deliver(in LogEntry entry)
    {
        var handlers = MessageReceived;
        if (handlers is not null)
            Guarded.InvokeEach(handlers, entry.Message, entry.StackText(), entry.Type);
    }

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
        WriteToConsole = true;
        EchoPlainLines = true;
        CaptureStackForLogs = false;
    }

    private sealed class QueuedEntry(LogEntry entry)
    {
        public readonly LogEntry Entry = entry;
    }
}
