namespace GameEngine;

/// <summary>Kind of an engine log entry; the numeric values are stable and part of the log contract.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
