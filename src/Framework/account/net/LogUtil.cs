namespace QV.AccountSystem;

/// <summary>The account system's log gate: writes to the engine log only while <see cref="verbose"/> is set.</summary>
public static class LogUtil
{
    public static bool verbose;

    static LogUtil() => Engine.AddResetHandler(() => verbose = false);

    public static void LogFormat(string message, params object?[] args)
    {
        if (verbose)
            EngineLog.Log(args.Length == 0 ? message : string.Format(System.Globalization.CultureInfo.InvariantCulture, message, args));
    }
}
