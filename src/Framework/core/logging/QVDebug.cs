using System.Globalization;

/// <summary>
/// The channel logger every part of the system writes to. A message reaches the engine log as
/// "[{flag}][{message}]" when all bits of its flag are enabled and the level lets its severity through.
/// Safe on any thread. As a component it carries designer settings and logs tagged with its object's id.
/// </summary>
public class QVDebug : Behaviour
{
    private static int _enabledLogFlags = -1;
    private static QVLogLevel _logLevel = QVLogLevel.All;

    static QVDebug() => Engine.AddResetHandler(() =>
    {
        _enabledLogFlags = -1;
        _logLevel = QVLogLevel.All;
    });

    public QVLogFlags LogFlags = (QVLogFlags)(-1);
    public QVLogLevel LogLevel = QVLogLevel.All;
    private int _gameObjectInstanceId;

    public static void Log(object? message, QVLogFlags flag = QVLogFlags.Default, EngineObject? context = null)
    {
        if (IsLogEnabled(flag))
            EngineLog.Log(Format(flag, message), context);
    }

    public static void LogWarning(object? message, QVLogFlags flag = QVLogFlags.Default, EngineObject? context = null)
    {
        if (IsFlagEnabled(flag) && (int)_logLevel <= (int)QVLogLevel.WarningsAndErrors)
            EngineLog.LogWarning(Format(flag, message), context);
    }

    public static void LogError(object? message, QVLogFlags flag = QVLogFlags.Default, EngineObject? context = null)
    {
        if (IsFlagEnabled(flag) && (int)_logLevel <= (int)QVLogLevel.ErrorsOnly)
            EngineLog.LogError(Format(flag, message), context);
    }

    /// <summary>True when the flag has no bit outside the enabled mask (a flag of 0 always passes).</summary>
    public static bool IsFlagEnabled(QVLogFlags flag) => ((int)flag & ~Volatile.Read(ref _enabledLogFlags)) == 0;

    /// <summary>True when <see cref="Log"/> of the flag would write; lets hot paths skip building text that would be dropped.</summary>
    public static bool IsLogEnabled(QVLogFlags flag = QVLogFlags.Default) => IsFlagEnabled(flag) && _logLevel == QVLogLevel.All;

    public static void SetLogLevel(QVLogLevel level) => _logLevel = level;

    public static void SetLogFlag(QVLogFlags flag) => Volatile.Write(ref _enabledLogFlags, (int)flag);

    public static void EnableAllLogFlags() => Volatile.Write(ref _enabledLogFlags, -1);

    public static void DisableAllLogFlags() => Volatile.Write(ref _enabledLogFlags, 0);

    /// <summary>Copies this component's designer settings into the process-wide ones.</summary>
    public void ChangeLogSetting()
    {
        SetLogFlag(LogFlags);
        SetLogLevel(LogLevel);
    }

    public void Info(object? message) => Log(Tagged(message));

    public void Warning(object? message) => LogWarning(Tagged(message));

    public void Error(object? message) => LogError(Tagged(message));

    private string Tagged(object? message)
    {
        if (_gameObjectInstanceId == 0)
            _gameObjectInstanceId = SceneObject.InstanceId;
        return string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", _gameObjectInstanceId, message);
    }

    private static string Format(QVLogFlags flag, object? message) => string.Format(CultureInfo.InvariantCulture, "[{0}][{1}]", flag, message);
}
