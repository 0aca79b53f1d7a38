/*
 * Judges reachability from the status and type of the first qualifying interface; nothing is sent,
 * so a reachable answer does not prove the internet responds.
 */
using System.Net.NetworkInformation;

namespace Gallop.Platform;

/// <summary>Network reachability from the system's interfaces: one that is up and is not loopback or a tunnel.</summary>
public static class NetworkProbe
{
    public static NetworkReachability Reachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                var type = nic.NetworkInterfaceType;
                if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                // List order decides: active Ethernet listed before an active mobile modem gives
                // local network, the reverse gives carrier.
                return type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrier
                    : NetworkReachability.ReachableViaLocalNetwork;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        // Also reached after either caught exception, so a failed query reads as offline.
        return NetworkReachability.NotReachable;
    }
}
