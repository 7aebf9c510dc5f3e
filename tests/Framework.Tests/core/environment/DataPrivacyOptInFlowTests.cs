/*
 * Runs each privacy choice on a fresh headless host and compares six analytics switches with an
 * expected row of T and F. The choice is called by name through reflection, so one test body
 * serves the whole table.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.environment;

[Collection(EngineCollection.Name)]
public sealed class DataPrivacyOptInFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Flags, in order: initialise at start-up, initialised, enabled, limit tracking, device stats, performance reporting.
    [Theory]
    [InlineData(nameof(DataPrivacyOptInFlow.InitStepOne), "F F T F T T")]
    [InlineData(nameof(DataPrivacyOptInFlow.EnableAnonymizingData), "T F T T T T")]
    [InlineData(nameof(DataPrivacyOptInFlow.UserHasOptedIntoDataCollection_LetsResumeAnalyticsInitialization), "T T T F T T")]
    [InlineData(nameof(DataPrivacyOptInFlow.UserHasOptedIntoLimitedDataCollection_LetsResumeAnalyticsInitialization), "T T T T T T")]
    [InlineData(nameof(DataPrivacyOptInFlow.UserHasOptedOutOfAllDataCollection), "T F F F F F")]
    [InlineData(nameof(DataPrivacyOptInFlow.DisableAnalyticsCompletely), "T F F F F F")]
    public void Each_choice_sets_its_analytics_switches(string operation, string expected)
    {
        // The names come from nameof, so renaming a method breaks the build and not this lookup.
        // Both nulls fit because the methods are static and take no arguments.
        typeof(DataPrivacyOptInFlow).GetMethod(operation)!.Invoke(null, null);

        // The array order must match the columns of the expected strings, or a row would be
        // compared with the wrong switches.
        bool[] flags = [Analytics.initializeOnStartup, Analytics.isInitialized, Analytics.enabled,
            Analytics.limitUserTracking, Analytics.deviceStatsEnabled, Analytics.performanceReportingEnabled];
        Assert.Equal(expected, string.Join(" ", flags.Select(f => f ? "T" : "F")));
    }
}
