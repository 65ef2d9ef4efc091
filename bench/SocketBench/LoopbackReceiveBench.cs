using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using DevServers.Tcp;
using Orv.Common;
using Orv.Sockets;

namespace SocketBench;

/// <summary>
/// The receive path on a real loopback socket: a feeder streams the same packets to our client (receive thread,
/// byte queue, fetcher, cache, observers) and to a plain loop of <c>Receive</c> calls that parses packets
/// straight out of its receive buffer. Each run starts when the client's first packet reaches the feeder.
/// </summary>
internal static class LoopbackReceiveBench
{
    private static int Packets;
    private const int Rounds = 7;

    public static void Run(int packets)
    {
        Packets = packets;
        byte[] stream = ReceivePathBench.BuildStream(Packets, out int packetSize);
        using var feeder = new Feeder(stream);
        Console.WriteLine($"receive path on loopback: {Packets} packets of {packetSize} bytes");

        Ours(feeder, out _);
        Plain(feeder, OursReceiveBuffer, out _);
        var ours = new Best();
        var sameBuffers = new Best();
        var systemBuffers = new Best();
        for (int round = 0; round < Rounds; round++)
        {
            ours.Add(Ours(feeder, out long a), a);
            sameBuffers.Add(Plain(feeder, OursReceiveBuffer, out long b), b);
            systemBuffers.Add(Plain(feeder, null, out long c), c);
        }
        ours.Print("ours");
        sameBuffers.Print("plain loop, same socket buffers");
        systemBuffers.Print("plain loop, system socket buffers");
        Console.WriteLine($"  ratio ours / plain loop with the same socket buffers: {sameBuffers.Seconds / ours.Seconds:F2} (goal >= 0.50)");
        Console.WriteLine($"  ratio ours / plain loop with the system's socket buffers: {systemBuffers.Seconds / ours.Seconds:F2} (the connection's fixed 16400-byte receive buffer)");
        // The plain loops allocate exactly each packet's object and texts.
        Console.WriteLine($"  ours allocates {(ours.Allocated - sameBuffers.Allocated) / (double)Packets:F1} bytes per packet beyond the packet's own (goal: none)");
    }

    // The receive buffer size the connection gives its socket.
    private const int OursReceiveBuffer = 16400;

    private sealed class Best
    {
        public double Seconds = double.MaxValue;
        public long Allocated;

        public void Add(double seconds, long allocated)
        {
            if (seconds < Seconds) (Seconds, Allocated) = (seconds, allocated);
        }

        public void Print(string name) =>
            Console.WriteLine($"  {name,-34}: {Packets / Seconds,12:N0} packets/s  {Allocated / (double)Packets,6:F1} bytes allocated per packet");
    }

    private static double Ours(Feeder feeder, out long allocated)
    {
        using var connected = new SemaphoreSlim(0);
        using var done = new ManualResetEventSlim();
        int seen = 0;
        long allocatedBefore = 0, allocatedAfter = 0;
        var client = new PlatSocketTemplate(SocConType.Plat) { ConnectState = s => { if (s) connected.Release(); } };
        client.AddDefaultProcess(m =>
        {
            // Counted on the receive thread, where everything of the receive path allocates.
            if (seen == 0) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (++seen == Packets)
            {
                allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
                done.Set();
            }
        });
        client.SetSeverAddress("127.0.0.1", feeder.Port);
        client.ConnectSever();
        if (!connected.Wait(5000)) throw new TimeoutException("the client did not connect");
        var started = feeder.NextStart();
        client.SendData(GameCommands.Echo, "{}");
        if (!done.Wait(60_000)) throw new TimeoutException($"only {seen} packets arrived");
        double seconds = Stopwatch.GetElapsedTime(started.Result).TotalSeconds;
        client.DestroySelf();
        allocated = allocatedAfter - allocatedBefore;
        return seconds;
    }

    /// <summary>A blocking socket, one receive buffer, packets parsed where they lie; the system's buffer size when none is given.</summary>
    private static double Plain(Feeder feeder, int? receiveBuffer, out long allocated)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (receiveBuffer is { } bufferSize) socket.ReceiveBufferSize = bufferSize;
        socket.Connect(IPAddress.Loopback, feeder.Port);
        var started = feeder.NextStart();
        socket.Send(new GamePacket(GameCommands.Echo, "test", "{}").Encode());
        var buffer = new byte[20480 + 64 * 1024];
        var head = new byte[GamePacket.HeaderLength];
        int held = 0, seen = 0;
        long sink = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (seen < Packets)
        {
            int n = socket.Receive(buffer, held, 20480, SocketFlags.None);
            if (n == 0) throw new IOException("the feeder closed early");
            held += n;
            int at = 0;
            while (held - at >= GamePacket.HeaderLength)
            {
                var h = buffer.AsSpan(at);
                int jsonSize = BinaryPrimitives.ReadInt32BigEndian(h[22..]);
                int uidSize = BinaryPrimitives.ReadInt32BigEndian(h[26..]);
                int size = GamePacket.HeaderLength + uidSize + jsonSize;
                if (held - at < size) break;
                if (h[0] != 'V' || h[1] != 'P') throw new InvalidDataException("bad magic");
                h[..GamePacket.HeaderLength].CopyTo(head);
                var packet = new Message(head);
                packet.strUid = Encoding.UTF8.GetString(buffer, at + GamePacket.HeaderLength, uidSize);
                packet.strJson = Encoding.UTF8.GetString(buffer, at + GamePacket.HeaderLength + uidSize, jsonSize);
                sink += packet.strJson.Length;
                seen++;
                at += size;
            }
            held -= at;
            buffer.AsSpan(at, held).CopyTo(buffer);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(sink);
        return Stopwatch.GetElapsedTime(started.Result).TotalSeconds;
    }

    /// <summary>Accepts one client at a time and, once its first packet arrives, writes the whole stream.</summary>
    private sealed class Feeder : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly byte[] stream;

        public Feeder(byte[] stream)
        {
            this.stream = stream;
            listener.Start();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        /// <summary>Serves the next client; the result is the time stamp at which its first packet arrived.</summary>
        public Task<long> NextStart()
        {
            var start = new TaskCompletionSource<long>();
            _ = Task.Run(() =>
            {
                using var client = listener.AcceptSocket();
                client.NoDelay = true;
                var request = new byte[64];
                int got = client.Receive(request);
                start.SetResult(Stopwatch.GetTimestamp());
                if (got == 0) return;
                // A send that a signal interrupts returns early: loop until all of it is written.
                for (int sent = 0; sent < stream.Length;) sent += client.Send(stream, sent, stream.Length - sent, SocketFlags.None);
                // Held open until the client has read everything and closes.
                try { while (client.Receive(request) > 0) { } }
                catch (SocketException) { }
            });
            return start.Task;
        }

        public void Dispose() => listener.Stop();
    }
}
