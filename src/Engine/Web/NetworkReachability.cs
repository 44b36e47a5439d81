using System.Net.NetworkInformation;

namespace Engine.Web;

/// <summary>Whether the device can reach a network, and how.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The device's network state.</summary>
public static class Network
{
    private static NetworkReachability s_cached;
    private static long s_checkedAt = long.MinValue;

    /// <summary>
    /// Reachable through the local network when an interface other than loopback is up, else not reachable. It says
    /// nothing about whether a given server answers. Looked up at most once a second.
    /// </summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced)
                return forced;
            long now = Environment.TickCount64;
            if (now - s_checkedAt >= 1000)
            {
                s_cached = Probe();
                s_checkedAt = now;
            }
            return s_cached;
        }
    }

    /// <summary>When set, <see cref="Reachability"/> reports this instead of the device's state (tests, offline runs).</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up
                    && ni.NetworkInterfaceType is not NetworkInterfaceType.Loopback and not NetworkInterfaceType.Tunnel)
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}
