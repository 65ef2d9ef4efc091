/*
 * Checks how OrvFetchPackage cuts a byte stream into messages. FetchPipe joins the three parts:
 * chunks enter the byte queue, the fetcher moves each whole packet into the cache, and Feed
 * collects the messages in Taken. A packet is a 46-byte header followed by the uid and json texts,
 * whose sizes stand in the header. The tests cover packets split or joined at any point, headers
 * that cannot be right, large data and random garbage.
 */
using DevServers.Tcp;
using Orv.Common;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

/// <summary>The byte queue, the fetcher and the cache wired as a template wires them.</summary>
internal sealed class FetchPipe
{
    public readonly OrvArrayByteBuff Buff = new();
    public readonly OrvMessageCache Cache = new();
    public readonly OrvFetchPackage Fetcher = new(SocConType.Plat);
    public readonly List<Message> Taken = new();

    public FetchPipe()
    {
        Fetcher.RegisterByteBuff(Buff);
        Fetcher.RegisterPackageCache(Cache);
    }

    /// <summary>Appends a chunk and takes every whole packet; false on a framing error.</summary>
    public bool Feed(byte[] chunk)
    {
        Buff.Enqueue(chunk);
        while (true)
        {
            // True has two meanings, a packet was fetched or more bytes are needed, and only the
            // cache tells which. On false the bad bytes stay in the queue, so the caller has to
            // clear it before going on.
            if (!Fetcher.TryFetchPackage()) return false;
            if (!Cache.HaveData) return true;
            Taken.Add(Cache.GetPackage()!);
        }
    }
}

public class FetchPackageTests
{
    private static byte[] Packet(int cid, string json = "", string uid = "u") => new GamePacket(cid, uid, json).Encode();

    /// <summary>
    /// Starts from a valid packet without texts, which is just the 46-byte header, and overwrites
    /// the two magic bytes, the json size at offset 22 and the uid size at offset 26.
    /// </summary>
    private static byte[] Header(byte magic1, byte magic2, int uidSize, int jsonSize)
    {
        var bytes = new GamePacket(1).Encode();
        bytes[0] = magic1;
        bytes[1] = magic2;
        Orv.Tools.ConvertUtil.WriteInt(bytes, 22, jsonSize);
        Orv.Tools.ConvertUtil.WriteInt(bytes, 26, uidSize);
        return bytes;
    }

    [Fact]
    public void Forty_five_bytes_wait_and_an_empty_packet_is_taken()
    {
        var pipe = new FetchPipe();
        var empty = new GamePacket(8).Encode();
        Assert.Equal(46, empty.Length);

        Assert.True(pipe.Feed(empty[..45]));
        Assert.Equal(45, pipe.Buff.Count);
        Assert.Empty(pipe.Taken);

        Assert.True(pipe.Feed(empty[45..]));
        var taken = Assert.Single(pipe.Taken);
        Assert.Equal((8, "", ""), (taken.cid, taken.strUid, taken.strJson));
        Assert.Equal(0, pipe.Buff.Count);
    }

    [Fact]
    public void Two_and_a_half_packets_in_one_chunk_then_the_rest()
    {
        var pipe = new FetchPipe();
        var third = Packet(3, "{\"n\":3}");
        // The last 30 bytes are less than one header, so the third packet's sizes may not be
        // trusted until the rest arrives.
        byte[] chunk = [.. Packet(1, "{}"), .. Packet(2, "[]"), .. third[..30]];

        Assert.True(pipe.Feed(chunk));
        Assert.Equal(new[] { 1, 2 }, pipe.Taken.Select(m => m.cid));
        Assert.Equal(30, pipe.Buff.Count);

        Assert.True(pipe.Feed(third[30..]));
        Assert.Equal(new[] { 1, 2, 3 }, pipe.Taken.Select(m => m.cid));
        Assert.Equal("{\"n\":3}", pipe.Taken[2].strJson);
    }

    [Fact]
    public void Packets_of_growing_and_very_large_sizes_keep_their_own_texts()
    {
        var pipe = new FetchPipe();
        // The short body comes last on purpose: if a work buffer grown for 70,000 characters were
        // read past the current packet, old text would show up behind the ten characters.
        string[] bodies = [new('a', 50), new('b', 5000), new('c', 70_000), new('d', 10)];
        foreach (var body in bodies) Assert.True(pipe.Feed(Packet(1, body)));
        Assert.Equal(bodies, pipe.Taken.Select(m => m.strJson));
    }

    [Theory]
    [InlineData((byte)'X', (byte)'P', 0, 0, false)]        // wrong magic, small sizes: framing error
    [InlineData((byte)'V', (byte)'X', 2, 3, false)]
    [InlineData((byte)'X', (byte)'X', 0, 1000, true)]      // wrong magic, sizes beyond the data: wait
    [InlineData((byte)'V', (byte)'P', -1, 0, false)]       // negative sizes
    [InlineData((byte)'V', (byte)'P', 0, int.MinValue, false)]
    [InlineData((byte)'V', (byte)'P', int.MaxValue, int.MaxValue, false)]  // above the maximum packet size
    [InlineData((byte)'V', (byte)'P', 0, 16 * 1024 * 1024 - 46, true)]     // exactly the maximum: wait
    public void Headers_that_do_not_frame(byte magic1, byte magic2, int uidSize, int jsonSize, bool result)
    {
        var pipe = new FetchPipe();
        // Header plus five bytes makes 51. Sizes 2 and 3 need exactly 46 + 2 + 3 = 51, so that
        // packet is complete and its wrong magic is reported, while a size of 1000 still waits.
        // Two sizes of int.MaxValue plus 46 would wrap to 44 in 32-bit arithmetic and look small,
        // yet they must be refused.
        Assert.Equal(result, pipe.Feed([.. Header(magic1, magic2, uidSize, jsonSize), .. new byte[5]]));
        Assert.Empty(pipe.Taken);
        Assert.Equal(51, pipe.Buff.Count);   // nothing is removed either way
    }

    [Fact]
    public void Every_packet_cut_at_every_byte_boundary_is_recovered_in_order()
    {
        // The uid and json of the second packet hold multi-byte characters, so some cuts fall
        // inside a character.
        byte[][] packets =
        [
            Packet(1), Packet(2, "{\"名\":\"值\"}", "玩家"), Packet(3, new string('x', 300)), Packet(4, "{}", ""),
        ];
        byte[] stream = packets.SelectMany(p => p).ToArray();

        // Both ends are included: at 0 and at the full length one of the two chunks is empty,
        // which must do no harm.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var pipe = new FetchPipe();
            Assert.True(pipe.Feed(stream[..cut]));
            Assert.True(pipe.Feed(stream[cut..]));
            Assert.Equal(new[] { 1, 2, 3, 4 }, pipe.Taken.Select(m => m.cid));
            Assert.Equal("{\"名\":\"值\"}", pipe.Taken[1].strJson);
            Assert.Equal("玩家", pipe.Taken[1].strUid);
        }
    }

    [Fact]
    public void Large_packets_in_receive_sized_chunks_come_out_whole_while_the_queue_wraps_and_grows()
    {
        // A fixed seed makes a failing run repeatable.
        var random = new Random(7);
        var pipe = new FetchPipe();
        int expected = 0;
        for (int round = 0; round < 40; round++)
        {
            // ToArray fixes the random lengths. Left lazy, the query would draw new ones each time
            // it is read, and the later comparison would not match what was sent.
            var packets = Enumerable.Range(0, 12)
                .Select(i => (cid: round * 100 + i, json: "{\"d\":\"" + new string('z', random.Next(0, 300_000)) + "\"}"))
                .ToArray();
            byte[] stream = packets.SelectMany(p => Packet(p.cid, p.json)).ToArray();
            for (int at = 0; at < stream.Length;)
            {
                // Chunks run from 1 to 20,480 bytes, as the upper bound of Next is exclusive, and
                // the last one is cut to what remains.
                int n = Math.Min(random.Next(1, 20_481), stream.Length - at);
                Assert.True(pipe.Feed(stream[at..(at + n)]), $"framing error in round {round}");
                at += n;
            }
            // Taken keeps growing over the rounds, so the packets already checked are skipped. Ids
            // such as 304 for round 3, packet 4 show where an order error began.
            Assert.Equal(packets.Select(p => p.cid), pipe.Taken.Skip(expected).Select(m => m.cid));
            Assert.Equal(packets.Select(p => p.json), pipe.Taken.Skip(expected).Select(m => m.strJson));
            expected += packets.Length;
        }
        Assert.Equal(0, pipe.Buff.Count);
    }

    [Fact]
    public void Random_chunks_of_valid_packets_and_of_garbage_never_raise()
    {
        var random = new Random(20240611);
        var packets = Enumerable.Range(0, 200).Select(i => Packet(i, "{\"i\":" + new string('7', random.Next(0, 120)) + "}")).ToArray();
        byte[] stream = packets.SelectMany(p => p).ToArray();

        // The valid stream in random chunks, many times over: every packet comes out, in order.
        var pipe = new FetchPipe();
        var order = Enumerable.Range(0, packets.Length).ToArray();
        // The inner loop does the counting and finishes its pass over the stream, so the total may
        // go somewhat past the limit. The pipe is kept between passes, so leftover bytes would
        // spoil the next one.
        for (int chunks = 0; chunks < 500_000;)
        {
            for (int at = 0; at < stream.Length; chunks++)
            {
                int n = Math.Min(random.Next(1, 64), stream.Length - at);
                Assert.True(pipe.Feed(stream[at..(at + n)]));
                at += n;
            }
            Assert.Equal(order, pipe.Taken.Select(m => m.cid));
            pipe.Taken.Clear();
        }

        // Garbage, with valid packets mixed in: no exception; a framing error is cleared as a reconnect would.
        // A small size limit keeps misaligned headers from parking the fetcher on a megabyte-sized wait.
        SocketOptions.MaxPacketSize = 4096;
        try
        {
            var (framingErrors, taken) = FeedGarbage(random, packets, 500_000);
            // Guards against a run that tests nothing: both the rejecting and the accepting path
            // must have been taken often.
            Assert.True(framingErrors > 1000 && taken > 1000, $"framing errors {framingErrors}, packets taken {taken}");
        }
        finally { SocketOptions.Reset(); }
    }

    private static (int FramingErrors, int Taken) FeedGarbage(Random random, byte[][] packets, int chunks)
    {
        var pipe = new FetchPipe();
        int framingErrors = 0, taken = 0;
        for (int i = 0; i < chunks; i++)
        {
            // About one chunk in four is a whole valid packet; the others are 1 to 79 random
            // bytes.
            var chunk = random.Next(4) == 0 ? packets[random.Next(packets.Length)] : RandomBytes(random, random.Next(1, 80));
            if (!pipe.Feed(chunk))
            {
                framingErrors++;
                // The fetcher does not remove bytes it rejects, so without this each later feed
                // would fail on the same header.
                pipe.Buff.Clear();
            }
            // Counted after an error too, since packets ahead of the bad bytes have already been
            // taken.
            taken += pipe.Taken.Count;
            pipe.Taken.Clear();
        }
        return (framingErrors, taken);
    }

    // Random bytes; some start like a header, half of those with small sizes so that they get taken or rejected.
    private static byte[] RandomBytes(Random random, int n)
    {
        var bytes = new byte[n];
        random.NextBytes(bytes);
        // Below 46 bytes there is no room for a header. Of the longer arrays, about one in three
        // goes on to get the magic bytes.
        if (n < 46 || random.Next(3) != 0) return bytes;
        bytes[0] = (byte)'V';
        bytes[1] = (byte)'P';
        if (random.Next(2) == 0)
        {
            // Sizes from -2 to 99 cover negative values, packets that fit in the chunk and packets
            // that wait for later ones.
            Orv.Tools.ConvertUtil.WriteInt(bytes, 22, random.Next(-2, 100));
            Orv.Tools.ConvertUtil.WriteInt(bytes, 26, random.Next(-2, 100));
        }
        return bytes;
    }
}
