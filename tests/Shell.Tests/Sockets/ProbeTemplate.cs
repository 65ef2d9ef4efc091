using System.Collections.Concurrent;
using DevServers.Tcp;
using Orv.Common;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

/// <summary>A real template that records the connect states and the packets it dispatches.</summary>
internal sealed class ProbeTemplate : PlatSocketTemplate
{
    public readonly ConcurrentQueue<bool> States = new();
    public readonly ConcurrentQueue<Message> Packets = new();

    public ProbeTemplate(TcpGameServer? server = null) : base(SocConType.Plat)
    {
        ConnectState = States.Enqueue;
        AddDefaultProcess(Packets.Enqueue);
        if (server is not null) SetSeverAddress("127.0.0.1", server.Port);
    }

    public ISocketBase? Client => orvClient;

    public bool[] StatesSeen => States.ToArray();

    /// <summary>Connects and waits for the state true.</summary>
    public ProbeTemplate Connected()
    {
        ConnectSever();
        Assert.True(Wait.Until(() => States.Contains(true)), "no connection");
        return this;
    }
}

/// <summary>Arrival times (ms since creation) of the packets a server receives.</summary>
internal sealed class Arrivals
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly ConcurrentQueue<(long Ms, GamePacket Packet)> seen = new();

    public Arrivals(TcpGameServer server) => server.PacketReceived += (_, p) => seen.Enqueue((clock.ElapsedMilliseconds, p));

    public (long Ms, GamePacket Packet)[] All => seen.ToArray();

    public int Count => seen.Count;

    public long Now => clock.ElapsedMilliseconds;
}
