namespace GameEngine;

/// <summary>How the device can reach the internet; the names are what logs and messages show.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
