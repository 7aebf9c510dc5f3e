using System.Diagnostics;

namespace GameEngine;

/// <summary>
/// One log entry on its way to listeners. The stack is kept as captured (a stack trace or an exception) and
/// turned into text only when a listener needs it.
/// </summary>
internal readonly struct LogEntry(string message, LogType type, EngineObject? context, object? stackSource)
{
    public string Message { get; } = message;

    public LogType Type { get; } = type;

    public EngineObject? Context { get; } = context;

    private object? StackSource { get; } = stackSource;

    public string StackText() => StackSource switch
    {
        StackTrace trace => trace.ToString(),
        Exception exception => exception.ToString(),
        string text => text,
        _ => string.Empty,
    };

    /// <summary>The same entry with its stack already turned into text.</summary>
    public LogEntry WithStackText(string text) => new(Message, Type, Context, text);
}
