/*
 * Checks that Application.internetReachability reports whatever ReachabilitySource supplies, that
 * a new host puts the local network default back, and that the source reading real interfaces
 * gives a defined value.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.application;

[Collection(EngineCollection.Name)]
public sealed class NetworkReachabilityTests
{
    [Fact]
    public void A_reachability_set_by_a_test_is_reported_by_name_and_a_reset_restores_the_local_network()
    {
        using (new HeadlessHost())
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
            Application.ReachabilitySource = new FixedNetworkReachability(NetworkReachability.NotReachable);
            Assert.Equal("state NotReachable", $"state {Application.internetReachability}");
        }
        using (new HeadlessHost())
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }

    [Fact]
    public void The_machine_interfaces_answer_one_of_the_three_states()
    {
        // The answer depends on the machine running the test, so only its membership in the enum
        // can be asserted.
        var state = new NetworkInterfaceReachability().Current;
        Assert.True(Enum.IsDefined(state));
    }
}
