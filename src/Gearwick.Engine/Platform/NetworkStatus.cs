using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Gearwick.Engine;

/// <summary>How the network is reached, in the engine's numbering.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>One network interface: its name, description and hardware address as hex digits ("" when none).</summary>
public sealed record NetworkInterfaceInfo(string Name, string Description, string HardwareAddress);

/// <summary>
/// Network reachability and interfaces. A desktop reaches the network over a local area network when
/// some interface other than loopback is up with an address; <see cref="ForcedReachability"/>
/// overrides the answer (tests, and trying the game offline).
/// </summary>
public static class NetworkStatus
{
    /// <summary>When set, <see cref="Reachability"/> answers this.</summary>
    public static NetworkReachability? ForcedReachability { get; set; }

    public static NetworkReachability Reachability => ForcedReachability ?? Detect();

    /// <summary>The interfaces in the system's order.</summary>
    public static IReadOnlyList<NetworkInterfaceInfo> GetInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces()
                .Select(n => new NetworkInterfaceInfo(n.Name, n.Description, SafeAddress(n)))
                .ToArray();
        }
        catch (NetworkInformationException)
        {
            return Array.Empty<NetworkInterfaceInfo>();
        }
    }

    static NetworkReachability Detect()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (n.OperationalStatus != OperationalStatus.Up && n.OperationalStatus != OperationalStatus.Unknown) continue;
                if (n.NetworkInterfaceType is NetworkInterfaceType.Loopback) continue;
                if (n.GetIPProperties().UnicastAddresses.Any(a =>
                        a.Address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6
                        && !System.Net.IPAddress.IsLoopback(a.Address) && !a.Address.IsIPv6LinkLocal))
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }

    static string SafeAddress(NetworkInterface n)
    {
        try { return n.GetPhysicalAddress().ToString(); }
        catch (NetworkInformationException) { return ""; }
    }
}
