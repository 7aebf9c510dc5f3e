namespace GameEngine;

/// <summary>A reachability set by hand: the headless default (local network) and what tests set.</summary>
public sealed class FixedNetworkReachability(NetworkReachability value = NetworkReachability.ReachableViaLocalAreaNetwork) : INetworkReachabilitySource
{
    public NetworkReachability Current { get; set; } = value;
}
