using System.Net;
using System.Net.Sockets;
using Engine.Device;

// What the device is connected through, its own addresses, memory release and the scripts' path forms.
public static partial class CUtil
{
    /// <summary>Internet reachability: 0 none, 1 through a mobile data network, 2 through a local network.</summary>
    public static int NetState => (int)HostNetwork.Reachability();

    public static string GetIpv4() => FirstAddress(AddressFamily.InterNetwork);

    public static string GetIpv6() => FirstAddress(AddressFamily.InterNetworkV6);

    private static string FirstAddress(AddressFamily family)
    {
        try { return Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == family)?.ToString() ?? ""; }
        catch (Exception e) when (e is SocketException or ArgumentException) { return ""; }
    }

    /// <summary>Gives memory back: unused engine objects are collected with the rest of the managed heap.</summary>
    public static void ReleaseMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>A path given from the project folder (the folder holding the data folder) made full.</summary>
    public static string? ChangeStelmPathToFullPath(string? stelmpath) =>
        PathUtil.PathCombine(Path.GetDirectoryName(Application.dataPath.TrimEnd('/', '\\')) ?? "", stelmpath);

    /// <summary>A full path cut back to start at "Assets", with forward slashes; a path without it only gets the slashes.</summary>
    public static string? ChangeFullPathToStelmPath(string? fullpath)
    {
        if (fullpath is null) return null;
        var slashed = fullpath.Replace("\\", "/");
        int at = slashed.IndexOf("Assets", StringComparison.Ordinal);
        return at < 0 ? slashed : slashed[at..];
    }
}
