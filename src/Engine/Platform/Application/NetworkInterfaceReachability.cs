/*
 * Queries the interfaces anew on each read and keeps nothing in between. The loop looks for the
 * best answer: a local-network interface ends it at once, while a cellular one is only remembered.
 * The result says that a link is up, not that the internet answers.
 */
using System.Net.NetworkInformation;

namespace GameEngine;

/// <summary>
/// Reachability from the machine's network interfaces: any operational interface other than loopback and
/// tunnels counts, a wireless-WAN (cellular) interface as mobile data, anything else as the local network.
/// </summary>
public sealed class NetworkInterfaceReachability : INetworkReachabilitySource
{
    public NetworkReachability Current
    {
        get
        {
            NetworkInterface[] interfaces;
            try
            {
                interfaces = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException e)
            {
                // A failed query is logged and reads as no connection, so this exception does not
                // reach the reader of the property.
                EngineLog.LogException(e);
                return NetworkReachability.NotReachable;
            }
            var best = NetworkReachability.NotReachable;
            foreach (var nic in interfaces)
            {
                if (nic.OperationalStatus != OperationalStatus.Up)
                    continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        if (best == NetworkReachability.NotReachable)
                            best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        // Leaves only the switch: with cellular listed first and Ethernet second,
                        // the default case still returns the local network.
                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
    }
}
