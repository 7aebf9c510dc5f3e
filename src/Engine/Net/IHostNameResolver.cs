using System.Net;

namespace GameEngine;

/// <summary>Turns a host name into its addresses.</summary>
public interface IHostNameResolver
{
    /// <summary>The host's addresses; raises when the name cannot be resolved.</summary>
    IPAddress[] GetHostAddresses(string hostName);
}
