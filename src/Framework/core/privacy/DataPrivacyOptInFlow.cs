/// <summary>The player's data-privacy choices, applied to the platform's usage analytics switches.</summary>
public static class DataPrivacyOptInFlow
{
    /// <summary>Holds analytics back at start-up until the player has chosen.</summary>
    public static void InitStepOne() => Analytics.initializeOnStartup = false;

    public static void EnableAnonymizingData() => Analytics.limitUserTracking = true;

    public static void UserHasOptedIntoDataCollection_LetsResumeAnalyticsInitialization() => Analytics.ResumeInitialization();

    public static void UserHasOptedIntoLimitedDataCollection_LetsResumeAnalyticsInitialization()
    {
        EnableAnonymizingData();
        Analytics.ResumeInitialization();
    }

    public static void UserHasOptedOutOfAllDataCollection() => DisableAnalyticsCompletely();

    public static void DisableAnalyticsCompletely()
    {
        Analytics.enabled = false;
        Analytics.deviceStatsEnabled = false;
        Analytics.performanceReportingEnabled = false;
    }
}
