/*
 * Changes the Analytics switches under one headless host and checks that the next host starts with
 * the defaults. The first host must be disposed before the second is built.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.analytics;

[Collection(EngineCollection.Name)]
public sealed class AnalyticsTests
{
    [Fact]
    public void A_reset_returns_every_switch_to_its_default()
    {
        using (new HeadlessHost())
        {
            // Each switch gets the opposite of its expected default, so one the reset misses fails
            // the comparison.
            Analytics.initializeOnStartup = false;
            Analytics.enabled = false;
            Analytics.limitUserTracking = true;
            Analytics.deviceStatsEnabled = false;
            Analytics.performanceReportingEnabled = false;
            Analytics.ResumeInitialization();
        }

        using var host = new HeadlessHost();
        Assert.Equal((true, false, true, false, true, true),
            (Analytics.initializeOnStartup, Analytics.isInitialized, Analytics.enabled, Analytics.limitUserTracking,
                Analytics.deviceStatsEnabled, Analytics.performanceReportingEnabled));
    }
}
