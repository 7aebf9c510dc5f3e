using System.Net;

namespace QV.AccountSystem;

/// <summary>
/// The one rule for every server the account system talks to (its account server, the WeChat API): https, or plain
/// http only to a loopback address (a server on this machine, such as a test's). Anything else (plain http across
/// the network, a local file, another scheme) would hand identity numbers and codes to whoever is on the path and
/// take unsigned answers from them, so it is refused before anything is sent.
/// </summary>
internal static class ServerAddressRule
{
    public static bool IsAllowed(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(uri);
    }

    /// <summary>
    /// "localhost", or an address literal the system delivers on this machine. The address parser's own loopback
    /// test is not used for literals: it also takes the IPv4-compatible IPv6 form "::127.0.0.1", which the system
    /// routes to the network's gateway, not to this machine.
    /// </summary>
    private static bool IsLoopbackHost(Uri uri) => uri.HostNameType switch
    {
        UriHostNameType.IPv4 or UriHostNameType.IPv6 => IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip),
        UriHostNameType.Dns => uri.IsLoopback,
        _ => false,
    };

    /// <summary>Why <paramref name="address"/> is refused, naming the server it was meant for.</summary>
    public static string Refusal(string server, string? address) =>
        $"The {server} address '{address}' is refused: only https, or plain http to a loopback address, is used.";
}
