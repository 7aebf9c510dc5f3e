namespace GameEngine;

/// <summary>
/// The switches of the platform's usage analytics. This build has no analytics service: the switches
/// only record what the game asked for, so a later service (or a test) can read them.
/// </summary>
public static class Analytics
{
    static Analytics() => Engine.AddResetHandler(ResetState);

    /// <summary>Whether analytics start by themselves at start-up (true) or wait for <see cref="ResumeInitialization"/>.</summary>
    public static bool initializeOnStartup { get; set; } = true;

    /// <summary>True once a held-back initialisation was resumed.</summary>
    public static bool isInitialized { get; private set; }

    /// <summary>Whether events are sent at all.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Whether the user may be tracked only in the limited, anonymised form.</summary>
    public static bool limitUserTracking { get; set; }

    /// <summary>Whether device statistics are collected.</summary>
    public static bool deviceStatsEnabled { get; set; } = true;

    /// <summary>Whether performance reports are sent.</summary>
    public static bool performanceReportingEnabled { get; set; } = true;

    /// <summary>Continues an initialisation that was held back at start-up.</summary>
    public static void ResumeInitialization() => isInitialized = true;

    private static void ResetState()
    {
        initializeOnStartup = true;
        isInitialized = false;
        enabled = true;
        limitUserTracking = false;
        deviceStatsEnabled = true;
        performanceReportingEnabled = true;
    }
}
