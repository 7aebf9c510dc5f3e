using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Assets.Transport;

/// <summary>Turns "host:port" texts and host names into end points; names go through the engine's resolver.</summary>
public static class NetworkHelper
{
    /// <summary>
    /// The end point of the host (an address, else the first address the name resolves to, of <paramref name="family"/>
    /// when one is given: a socket of one family cannot reach the others); null when the lookup fails.
    /// </summary>
    public static IPEndPoint? ToIPEndPoint(string host, int port, AddressFamily? family = null)
    {
        if (IPAddress.TryParse(host, out var address))
            return new IPEndPoint(address, port);
        try
        {
            foreach (var resolved in HostNameResolution.GetHostAddresses(host))
            {
                if (family == null || resolved.AddressFamily == family)
                    return new IPEndPoint(resolved, port);
            }
            Log.Warning(family == null ? $"Host '{host}' has no address" : $"Host '{host}' has no {family} address");
            return null;
        }
        catch (Exception e)
        {
            Log.Warning($"Cannot resolve host '{host}': {e.Message}");
            return null;
        }
    }

    /// <summary>Splits at the last colon (so an IPv6 host keeps its own); a malformed port raises a format error.</summary>
    public static IPEndPoint? ToIPEndPoint(string address, AddressFamily? family = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        var colon = address.LastIndexOf(':');
        if (colon < 0)
            throw new FormatException($"The address '{address}' has no port.");
        var port = int.Parse(address.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return ToIPEndPoint(address[..colon], port, family);
    }
}
