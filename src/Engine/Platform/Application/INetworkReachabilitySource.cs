namespace GameEngine;

/// <summary>Answers <see cref="Application.internetReachability"/>; hosts and tests replace it.</summary>
public interface INetworkReachabilitySource
{
    NetworkReachability Current { get; }
}
