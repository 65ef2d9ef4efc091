using System.Net.NetworkInformation;
using Engine.Device;

/// <summary>
/// How the machine reaches a network, read from its interfaces: a wireless or wired link counts as a local
/// network, a point-to-point or cellular one as mobile data, loopback and tunnels as nothing. Any thread.
/// </summary>
internal static class HostNetwork
{
    private static readonly object sync = new();
    private static NetworkReachability last;
    private static long? lastRead;

    // Scripts may ask every frame; the interfaces are read at most once a second.
    private const long CacheMilliseconds = 1000;

    public static NetworkReachability Reachability()
    {
        lock (sync)
        {
            long now = Environment.TickCount64;
            if (lastRead is not long then || now - then >= CacheMilliseconds)
            {
                last = Read();
                lastRead = now;
            }
            return last;
        }
    }

    private static NetworkReachability Read()
    {
        try { return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus))); }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
    }

    /// <summary>The best reach among the interfaces that are up.</summary>
    internal static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType type, OperationalStatus status)> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up) continue;
            var reach = Of(type);
            if (reach > best) best = reach;
        }
        return best;
    }

    private static NetworkReachability Of(NetworkInterfaceType type) => type switch
    {
        NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown => NetworkReachability.NotReachable,
        NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 => NetworkReachability.ReachableViaCarrierDataNetwork,
        _ => NetworkReachability.ReachableViaLocalAreaNetwork,
    };
}
