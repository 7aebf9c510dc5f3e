/// <summary>Process-wide severity filter of <see cref="QVDebug"/>.</summary>
public enum QVLogLevel
{
    All = 0,
    WarningsAndErrors = 1,
    ErrorsOnly = 2,
}
