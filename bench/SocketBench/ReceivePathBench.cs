/*
 * Compares three ways of turning the same in-memory byte stream into packets: the client's own
 * receive code, a loop that builds packet objects, and a loop that decodes only the command id and
 * texts. Run builds and chunks the stream, runs each way once untimed, then takes the best time of
 * each from BestOfRounds, which calls Measure for every run. All three work on the calling thread,
 * because allocation is read from that thread's counter alone. LoopbackReceiveBench shares
 * BuildStream.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using DevServers.Tcp;
using Orv.Common;
using Orv.Sockets;

namespace SocketBench;

/// <summary>
/// Packets per second through the client's whole receive path (ring buffer, fetcher, cache, observers, as the
/// receive thread runs it) against a plain loop that parses the same bytes straight from one array.
/// </summary>
internal static class ReceivePathBench
{
    private const int Packets = 200_000;
    private const int ChunkSize = 20480;
    private const int Rounds = 15;

    public static void Run()
    {
        byte[] stream = BuildStream(Packets, out int packetSize);
        // Cuts fall by byte count, not at packet ends, and the last chunk may be shorter. Chunking
        // happens here, outside the timed runs.
        byte[][] chunks = stream.Chunk(ChunkSize).ToArray();
        Console.WriteLine($"receive path: {Packets} packets of {packetSize} bytes in {chunks.Length} chunks of up to {ChunkSize} bytes");

        var pipeline = new FeedTemplate();
        long sink = 0;
        // All three ways add to the same sink, so that the decoded texts are really used; the
        // plain texts are decoded inside the loops themselves.
        pipeline.AddDefaultProcess(m => sink += m.strJson!.Length);
        Action ours = () => pipeline.Feed(chunks);
        Action packets = () => PlainLoop(stream, (packet, uid, json) => sink += json.Length + packet.Cid);
        Action texts = () => PlainTexts(stream, (cid, json) => sink += json.Length);
        // One discarded run each, so that first-use costs such as compilation stay out of the
        // rounds.
        foreach (var warm in new[] { ours, packets, texts }) Measure(warm, out _);

        // Rounds alternate between the three so that a busy moment of the machine hits them alike.
        var best = BestOfRounds(ours, packets, texts);
        var (oursTime, oursBytes) = best[0];
        var (packetsTime, packetsBytes) = best[1];
        var (textsTime, textsBytes) = best[2];

        // Integer division drops the Stopwatch that Measure allocates inside its counted span: a
        // few dozen bytes over 200,000 packets come to less than one each.
        long ownBytes = OwnBytesPerPacket(stream, textsBytes / Packets);
        Console.WriteLine($"  ours                        : {Packets / oursTime,12:N0} packets/s  {oursBytes / (double)Packets,6:F1} bytes allocated per packet");
        Console.WriteLine($"  plain loop to packet objects: {Packets / packetsTime,12:N0} packets/s  {packetsBytes / (double)Packets,6:F1} bytes allocated per packet");
        Console.WriteLine($"  plain loop to texts only    : {Packets / textsTime,12:N0} packets/s  {textsBytes / (double)Packets,6:F1} bytes allocated per packet");
        // Times are inverted to give a ratio of speeds: if the loop takes 10 ms and ours 20 ms, 10
        // / 20 prints 0.50, meaning half the packets per second.
        Console.WriteLine($"  ratio ours / plain loop to packet objects: {packetsTime / oursTime:F2} (goal >= 0.50)");
        Console.WriteLine($"  ratio ours / plain loop to texts only    : {textsTime / oursTime:F2}");
        Console.WriteLine($"  the packet's own object and texts: {ownBytes} bytes; ours allocates {oursBytes / (double)Packets - ownBytes:F1} bytes per packet beyond them (goal: none)");
        GC.KeepAlive(sink);
        pipeline.DestroySelf();
    }

    /// <summary>The same chat packet <paramref name="packets"/> times over.</summary>
    public static byte[] BuildStream(int packets, out int packetSize)
    {
        var one = new GamePacket(GameCommands.Chat, "player-1024",
            "{\"room\":\"room1\",\"from\":\"ann\",\"text\":\"see you at the gate in five\",\"time\":1718000000000}").Encode();
        packetSize = one.Length;
        // The length is an int product, so the packet size times the count must stay below 2^31.
        var stream = new byte[one.Length * packets];
        for (int i = 0; i < packets; i++) one.CopyTo(stream, i * one.Length);
        return stream;
    }

    /// <summary>The plain way: parse each packet straight from the array into a packet object with its texts.</summary>
    private static void PlainLoop(byte[] data, Action<GamePacket, string, string> sink)
    {
        // Only room for a header is checked here, so the data must end on a whole packet.
        for (int at = 0; at + GamePacket.HeaderLength <= data.Length;)
        {
            var (packet, uidSize, jsonSize) = GamePacketReader.ParseHeader(data.AsSpan(at), int.MaxValue);
            int body = at + GamePacket.HeaderLength;
            sink(packet, Encoding.UTF8.GetString(data, body, uidSize), Encoding.UTF8.GetString(data, body + uidSize, jsonSize));
            // The uid text comes first in the body, then the JSON. For the packet of BuildStream
            // that is 11 + 87 bytes, so the next header starts 98 bytes after body.
            at = body + uidSize + jsonSize;
        }
    }

    /// <summary>The least a parse can do: the command id and the two texts, no packet object.</summary>
    private static void PlainTexts(byte[] data, Action<int, string> sink)
    {
        for (int at = 0; at + GamePacket.HeaderLength <= data.Length;)
        {
            var h = data.AsSpan(at);
            if (h[0] != 'V' || h[1] != 'P') throw new InvalidDataException("bad magic");
            int cid = BinaryPrimitives.ReadInt32BigEndian(h[10..]);
            // The header holds the JSON size before the uid size, the reverse of the order of the
            // texts in the body.
            int jsonSize = BinaryPrimitives.ReadInt32BigEndian(h[22..]);
            int uidSize = BinaryPrimitives.ReadInt32BigEndian(h[26..]);
            // The uid is decoded although the sink does not take it: its bytes must be part of
            // textsBytes, from which OwnBytesPerPacket is worked out.
            GC.KeepAlive(Encoding.UTF8.GetString(data, at + GamePacket.HeaderLength, uidSize));
            sink(cid, Encoding.UTF8.GetString(data, at + GamePacket.HeaderLength + uidSize, jsonSize));
            at += GamePacket.HeaderLength + uidSize + jsonSize;
        }
    }

    // The Message object itself plus its two texts.
    private static long OwnBytesPerPacket(byte[] stream, long textBytes)
    {
        // The range copies the header into a new array, so it is taken before the counter is read
        // and does not count towards the Message.
        var head = stream[..GamePacket.HeaderLength];
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(new Message(head));
        return GC.GetAllocatedBytesForCurrentThread() - before + textBytes;
    }

    /// <summary>
    /// Results come back in the order of the arguments, which Run relies on when it indexes them.
    /// Time and allocation are replaced together, so each pair describes one and the same run.
    /// </summary>
    private static (double Seconds, long Allocated)[] BestOfRounds(params Action[] runs)
    {
        var best = runs.Select(_ => (Seconds: double.MaxValue, Allocated: 0L)).ToArray();
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < runs.Length; i++)
            {
                double seconds = Measure(runs[i], out long bytes);
                if (seconds < best[i].Seconds) best[i] = (seconds, bytes);
            }
        }
        return best;
    }

    /// <summary>
    /// Collects first, so that a run does not start with the garbage of the one before it.
    /// Allocation on other threads would not show up in the result.
    /// </summary>
    private static double Measure(Action run, out long allocated)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        run();
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>The real template with its loop fed directly, as the receive thread feeds it.</summary>
    private sealed class FeedTemplate() : OrvSocketTemplate(SocConType.Plat)
    {
        /// <summary>
        /// Queues one chunk and runs one UpdateThread pass before queuing the next, on the caller's
        /// thread, so that what the pass allocates falls within Measure's count.
        /// </summary>
        public void Feed(byte[][] chunks)
        {
            foreach (var chunk in chunks)
            {
                byteBuff!.Enqueue(chunk);
                UpdateThread();
            }
        }
    }
}
