using System.Net.Sockets;

namespace Engine.Desktop.X11;

/// <summary>
/// Whether an X server answers where DISPLAY points: the window library dereferences null when it finds none, so
/// the host asks first. Only the connection is tried (no Xlib call: the window library's own connection must be
/// the process's first); a display on another host is left to the window library.
/// </summary>
internal static class DisplayProbe
{
    public static bool ServerAnswers(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        if (host is not ("" or "unix")) return true;
        var number = display.AsSpan(colon + 1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return false;
        string path = $"/tmp/.X11-unix/X{n}";
        // The server listens on the socket file and, on Linux, on an abstract socket of the same name.
        return Connects(path) || Connects("\0" + path);
    }

    private static bool Connects(string path)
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
