namespace DevServers.Tcp;

/// <summary>How the server treats the clients it accepts; every mode but <see cref="Normal"/> is a test fault.</summary>
public enum TcpServerMode
{
    /// <summary>Serves the sample game.</summary>
    Normal,
    /// <summary>Listens but never completes a connection: connect attempts hang until the client gives up.</summary>
    NeverAccept,
    /// <summary>Accepts and reads packets (raising <see cref="TcpGameServer.PacketReceived"/>) but never writes.</summary>
    SilentAfterAccept,
    /// <summary>Accepts, discards what arrives and closes the connection once it has received <see cref="TcpGameServerOptions.CloseAfterBytes"/> bytes.</summary>
    CloseAfterBytes,
    /// <summary>Accepts and at once sends bytes that do not frame (<see cref="TcpGameServerOptions.Garbage"/>), then only reads.</summary>
    SendGarbage,
}

public sealed class TcpGameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one (read it from <see cref="TcpGameServer.Port"/>).</summary>
    public int Port { get; set; }

    public TcpServerMode Mode { get; set; } = TcpServerMode.Normal;

    /// <summary>Bytes received before the connection is closed, in <see cref="TcpServerMode.CloseAfterBytes"/>; 0 closes at once.</summary>
    public int CloseAfterBytes { get; set; }

    /// <summary>What <see cref="TcpServerMode.SendGarbage"/> sends: by default a header with the wrong magic and empty sizes.</summary>
    public byte[] Garbage { get; set; } = DefaultGarbage();

    /// <summary>Largest packet accepted from a client (header included); a larger one ends that connection.</summary>
    public int MaxPacketSize { get; set; } = 1024 * 1024;

    /// <summary>Most packets one burst command may ask for.</summary>
    public int MaxBurst { get; set; } = 1000;

    /// <summary>Numbered rooms the lobby's directory lists (<see cref="GameCommands.RoomDirectory"/>).</summary>
    public int DirectoryRooms { get; set; } = 10_000;

    /// <summary>Where the server's log lines go; none is silent.</summary>
    public Action<string>? Log { get; set; }

    private static byte[] DefaultGarbage()
    {
        var bytes = new byte[GamePacket.HeaderLength];
        bytes[0] = (byte)'X';
        bytes[1] = (byte)'X';
        return bytes;
    }
}
