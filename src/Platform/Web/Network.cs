using System.Net.NetworkInformation;

namespace SkyCrowd.Platform;

/// <summary>Network reachability as the engine reports it.</summary>
public static class Network
{
    /// <summary>When set, <see cref="Reachability"/> answers this instead of asking the machine; for tests.</summary>
    public static NetworkReachability? Override { get; set; }

    /// <summary>
    /// <see cref="Override"/> when set; otherwise reachable via a local area network when any network interface
    /// other than loopback is up. A desktop has no carrier data network.
    /// </summary>
    public static NetworkReachability Reachability => Override ?? Detect();

    /// <summary>Asks the machine, ignoring <see cref="Override"/>.</summary>
    public static NetworkReachability Detect()
    {
        try
        {
            foreach (var networkInterface in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (networkInterface.OperationalStatus == OperationalStatus.Up &&
                    networkInterface.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // An interface list that cannot be read tells us nothing is usable.
        }

        return NetworkReachability.NotReachable;
    }
}
