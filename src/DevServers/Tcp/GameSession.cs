using System.Net;
using System.Net.Sockets;

namespace DevServers.Tcp;

/// <summary>One accepted client. Writes are serialised, so replies and room broadcasts never interleave.</summary>
public sealed class GameSession : IDisposable
{
    private readonly TcpClient client;
    private readonly object writeLock = new();
    private int nextSid;
    private int closed;

    internal GameSession(TcpClient client)
    {
        this.client = client;
        client.NoDelay = true;
        Stream = client.GetStream();
        // A client that stops reading must not hold up the room broadcasts of everyone else.
        Stream.WriteTimeout = WriteTimeoutMs;
        RemoteEndPoint = client.Client.RemoteEndPoint;
    }

    internal const int WriteTimeoutMs = 5000;

    internal NetworkStream Stream { get; }

    public EndPoint? RemoteEndPoint { get; }

    /// <summary>The name given at login, or none before it.</summary>
    public string? Name { get; internal set; }

    /// <summary>The room joined, or none.</summary>
    public string? Room { get; internal set; }

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    internal int NextSid() => Interlocked.Increment(ref nextSid);

    /// <summary>Writes the packets in one write; false (and the session closed) when the write failed.</summary>
    public bool Send(params GamePacket[] packets)
    {
        using var buffer = new MemoryStream();
        foreach (var packet in packets) buffer.Write(packet.Encode());
        return SendRaw(buffer.ToArray());
    }

    internal bool SendRaw(byte[] bytes)
    {
        try
        {
            lock (writeLock) Stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            Dispose();
            return false;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        client.Dispose();
    }
}
