namespace Engine.Desktop.X11;

/// <summary>
/// Whether an X server may answer where DISPLAY points: the window library dereferences null when it finds none,
/// so the host asks first. No connection is made (no Xlib call before the window library's own, and no socket
/// machinery on the start's path): a local server shows as its socket file, or as a listening abstract socket. A
/// display on another host is left to the window library.
/// </summary>
internal static class DisplayProbe
{
    private const string ListeningFlag = "00010000";

    public static bool ServerMayAnswer(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        if (display[..colon] is not ("" or "unix")) return true;
        var number = display.AsSpan(colon + 1);
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return false;
        string path = $"/tmp/.X11-unix/X{n}";
        return File.Exists(path) || IsListening(path);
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
}
