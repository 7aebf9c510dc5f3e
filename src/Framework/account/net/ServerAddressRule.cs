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
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
    }

    /// <summary>Why <paramref name="address"/> is refused, naming the server it was meant for.</summary>
    public static string Refusal(string server, string? address) =>
        $"The {server} address '{address}' is refused: only https, or plain http to a loopback address, is used.";
}
