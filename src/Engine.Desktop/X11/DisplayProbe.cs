using System.Net.Sockets;

namespace Engine.Desktop.X11;

/// <summary>
/// Whether an X server may answer where DISPLAY points: the window library dereferences null when it finds none,
/// so the host asks first. No Xlib call is made before the window library's own. A local server shows as a
/// listening socket in /proc/net/unix (its socket file or an abstract socket); a socket file that is not listed
/// there (a server in another network namespace, or one that died and left its file) is tried once with a plain
/// connection. A display on another host is left to the window library.
/// </summary>
internal static class DisplayProbe
{
    private const string ListeningFlag = "00010000";
    private const string SocketFolder = "/tmp/.X11-unix";

    public static bool ServerMayAnswer(string? display) => ServerMayAnswer(display, SocketFolder);

    /// <summary>The same, with the local servers' sockets in <paramref name="socketFolder"/>.</summary>
    internal static bool ServerMayAnswer(string? display, string socketFolder)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        if (display[..colon] is not ("" or "unix")) return true;
        var number = display.AsSpan(colon + 1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return false;
        string path = $"{socketFolder}/X{n}";
        return IsListening(path) || (File.Exists(path) && Accepts(path));
    }

    // /proc/net/unix: "Num RefCount Protocol Flags Type St Inode Path", an abstract socket's path starting with '@'.
    private static bool IsListening(string path)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/net/unix"))
            {
                if (!line.EndsWith(path, StringComparison.Ordinal)) continue;
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length >= 8 && fields[3] == ListeningFlag && (fields[7] == path || fields[7] == "@" + path)) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    // Refused at once when nothing listens behind the file; the server drops a connection that never speaks.
    private static bool Accepts(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
