using System.Globalization;

namespace Assets.Network.Utility;

/// <summary>
/// The older TCP stack's one logger. Lines go to <see cref="QVDebug.Log"/> under the default flag; errors go to
/// the engine log as warnings prefixed "[ERR]", past the channel switches, so a failing stack is always heard.
/// </summary>
public sealed class Logger : ILogger
{
    public static Logger Default { get; } = new();

    private Logger()
    {
    }

    /// <summary>True when <see cref="Log"/> would write; a caller on a hot path checks it before boxing its arguments.</summary>
    public bool IsLogEnabled => QVDebug.IsLogEnabled(QVLogFlags.Default);

    public void Log(string format, params object?[] args) => QVDebug.Log(Format(format, args), QVLogFlags.Default);

    public void LogError(string format, params object?[] args) => EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "[ERR]{0}", Format(format, args)));

    // Without arguments the text is taken as it stands, so a message with braces in it (an error's text) is safe.
    private static string Format(string format, object?[]? args) =>
        args is null || args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
