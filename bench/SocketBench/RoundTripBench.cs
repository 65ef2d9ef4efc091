/*
 * Measures how long one echo takes against a local server, over a raw socket and through the
 * client, the latter once with idle gaps and once without. Run keeps one server up for all three
 * measurements, and each opens its own connection. A ping goes out only after the previous echo
 * has arrived, and the median of the trips is reported.
 */
using System.Diagnostics;
using System.Net.Sockets;
using DevServers.Tcp;
using Orv.Common;
using Orv.Sockets;

namespace SocketBench;

/// <summary>Round-trip time of one echo packet on loopback: our client against a raw socket ping-pong, same server.</summary>
internal static class RoundTripBench
{
    /// <summary>
    /// Far fewer than the raw trips because of the gaps: 40 sleeps of 25 ms already take a second.
    /// </summary>
    private const int ClientTrips = 40;
    private const int RawTrips = 2000;

    // Longer than the 20 ms send cycle, so that each ping finds the connection idle.
    private static readonly TimeSpan IdleGap = TimeSpan.FromMilliseconds(25);

    public static void Run()
    {
        using var server = new TcpGameServer().Start();
        double raw = RawSocket(server.Port);
        double idle = OurClient(server.Port, IdleGap);
        double backToBack = OurClient(server.Port, TimeSpan.Zero);
        Console.WriteLine($"round trip on loopback (median): raw socket {raw * 1000:F3} ms");
        Console.WriteLine($"  ours, one packet on an idle connection: {idle * 1000:F3} ms, ratio {idle / raw:F1}x (goal <= 2 ms)");
        Console.WriteLine($"  ours, each ping right after the last echo: {backToBack * 1000:F2} ms (at most one packet per 20 ms send cycle)");
    }

    private static double OurClient(int port, TimeSpan gap)
    {
        // Both semaphores are released from the client's callbacks and waited on here. They keep a
        // count, so a release that comes before its Wait is not lost.
        using var connected = new SemaphoreSlim(0);
        using var replied = new SemaphoreSlim(0);
        var client = new PlatSocketTemplate(SocConType.Plat) { ConnectState = state => { if (state) connected.Release(); } };
        // One release per message handled, so each ping must bring exactly one; an extra message
        // would end the next trip's wait early.
        client.AddDefaultProcess(_ => replied.Release());
        client.SetSeverAddress("127.0.0.1", port);
        client.ConnectSever();
        if (!connected.Wait(5000)) throw new TimeoutException("the client did not connect");

        var times = new List<double>();
        for (int i = 0; i < ClientTrips; i++)
        {
            // Sleeps before the clock starts, so the gap is not part of the trip.
            Thread.Sleep(gap);
            var sw = Stopwatch.StartNew();
            client.SendData(GameCommands.Echo, "{\"ping\":1}");
            if (!replied.Wait(5000)) throw new TimeoutException("no echo");
            times.Add(sw.Elapsed.TotalSeconds);
        }
        client.DestroySelf();
        return Median(times);
    }

    private static double RawSocket(int port)
    {
        // NoDelay turns off Nagle's algorithm, so small pings are not held back to be merged.
        using var socket = new TcpClient { NoDelay = true };
        socket.Connect("127.0.0.1", port);
        var stream = socket.GetStream();
        var reader = new GamePacketReader(stream, 1 << 20);
        byte[] ping = new GamePacket(GameCommands.Echo, "test", "{\"ping\":1}").Encode();
        var times = new List<double>();
        for (int i = 0; i < RawTrips; i++)
        {
            var sw = Stopwatch.StartNew();
            stream.Write(ping);
            // Blocks until the echo is read; a null result ends the benchmark with an exception
            // instead of counting as a trip.
            _ = reader.ReadAsync(CancellationToken.None).GetAwaiter().GetResult() ?? throw new IOException("closed");
            times.Add(sw.Elapsed.TotalSeconds);
        }
        return Median(times);
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. With an even count it takes
    /// the upper of the two middle values: index 20 of 40.
    /// </summary>
    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

}
