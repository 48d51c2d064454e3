/*
 * Judges reachability from the state of the machine's own network interfaces, without contacting a
 * host, so a positive answer means a link is up and not that a server responds.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vantrelle.Engine.Core;

/// <summary>Asks the operating system whether a network interface other than loopback is up.</summary>
public sealed class SystemReachability : IReachability
{
    public NetworkReachability GetReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                // The first interface that passes the filters decides: a mobile link listed before
                // a wired one reports the carrier network.
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        // Reached when no interface qualifies or when the query itself failed.
        return NetworkReachability.NotReachable;
    }
}
