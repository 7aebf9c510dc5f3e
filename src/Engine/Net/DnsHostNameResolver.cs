using System.Net;

namespace GameEngine;

/// <summary>Resolves host names through the runtime's DNS (a blocking lookup).</summary>
public sealed class DnsHostNameResolver : IHostNameResolver
{
    public static readonly DnsHostNameResolver Instance = new();

    public IPAddress[] GetHostAddresses(string hostName) => Dns.GetHostAddresses(hostName);
}
