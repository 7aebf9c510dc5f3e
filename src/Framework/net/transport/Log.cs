namespace Assets.Transport;

/// <summary>The transport layer's logging front: the channel logger with the default flag and no context object.</summary>
public static class Log
{
    public static void Trace(string message) => QVDebug.Log(message, QVLogFlags.Default);

    public static void Info(string message) => QVDebug.Log(message, QVLogFlags.Default);

    /// <summary>True when <see cref="Debug"/> would write; callers check it before building the message.</summary>
    public static bool IsDebugEnabled => QVDebug.IsLogEnabled(QVLogFlags.Default);

    public static void Debug(string message) => QVDebug.Log(message, QVLogFlags.Default);

    public static void Warning(string message) => QVDebug.LogWarning(message, QVLogFlags.Default);

    public static void Error(string message) => QVDebug.LogError(message, QVLogFlags.Default);

    public static void Fatal(string message) => QVDebug.LogError(message, QVLogFlags.Default);

    /// <summary>Logs the exception's full text: type, message and stack.</summary>
    public static void Error(Exception exception) => QVDebug.LogError(exception.ToString(), QVLogFlags.Default);

    public static void Fatal(Exception exception) => QVDebug.LogError(exception.ToString(), QVLogFlags.Default);
}
