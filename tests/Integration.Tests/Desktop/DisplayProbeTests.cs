/*
 * Checks how DisplayProbe tells from a display name and a folder of X sockets whether a server may
 * answer. Bind puts real Unix sockets named X7 or X8 in a temporary folder, so the tests need no X
 * server and the machine's own displays play no part.
 */
using System.Net.Sockets;
using Engine.Desktop.X11;

namespace Integration.Tests.Desktop;

public sealed class DisplayProbeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("x11-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private Socket Bind(int display, bool listen)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder, $"X{display}")));
        // Without Listen the socket file exists, but a connection to it is refused.
        if (listen) socket.Listen();
        return socket;
    }

    [Fact]
    public void A_local_display_answers_only_while_its_server_listens()
    {
        Assert.False(DisplayProbe.ServerMayAnswer(":7", folder));
        using (Bind(7, listen: true))
        {
            Assert.True(DisplayProbe.ServerMayAnswer(":7", folder));
            // The host part unix and the screen suffix .0 still lead to X7.
            Assert.True(DisplayProbe.ServerMayAnswer("unix:7.0", folder));
        }
        // A socket file with no server behind it, as one that died leaves.
        using (Bind(8, listen: false))
        {
            Assert.True(File.Exists(Path.Combine(folder, "X8")));
            Assert.False(DisplayProbe.ServerMayAnswer(":8", folder));
        }
    }

    /// <summary>
    /// The folder is empty here; elsewhere:0 still gives true, as local sockets say nothing about
    /// another host.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("no-colon", false)]
    [InlineData(":x", false)]
    [InlineData(":-1", false)]
    [InlineData("elsewhere:0", true)]
    public void Displays_that_name_no_local_server_are_told_apart(string? display, bool mayAnswer) =>
        Assert.Equal(mayAnswer, DisplayProbe.ServerMayAnswer(display, folder));
}
