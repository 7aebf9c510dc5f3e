namespace GameEngine;

/// <summary>One engine log entry as delivered to listeners.</summary>
public readonly record struct LogEntry(string Message, string StackTrace, LogType Type, EngineObject? Context);
