using System.Net;

namespace GameEngine;

/// <summary>
/// The resolver every host-name lookup of the engine and framework goes through: the runtime's DNS unless a host
/// or test sets another, so cases of names that do not resolve need no lookups off the machine. A reset puts DNS back.
/// </summary>
public static class HostNameResolution
{
    private static volatile IHostNameResolver _current = DnsHostNameResolver.Instance;

    static HostNameResolution() => Engine.AddResetHandler(() => _current = DnsHostNameResolver.Instance, ResetStage.Platform);

    public static IHostNameResolver Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The addresses of <paramref name="hostName"/> through <see cref="Current"/>; raises when it cannot be resolved.</summary>
    public static IPAddress[] GetHostAddresses(string hostName)
    {
        ArgumentException.ThrowIfNullOrEmpty(hostName);
        return _current.GetHostAddresses(hostName);
    }
}
