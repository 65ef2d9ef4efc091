/*
 * Checks the byte layout of a packet: a 46-byte header with big-endian numbers, then the uid and
 * the JSON text in UTF-8. Message builds packets with GetBytes, and Parse reads packets back, both
 * its own and those of the server's GamePacket encoder, so the two sides are checked against each
 * other. Version, zone, uid and the extend values come from static settings, which a test changes
 * only inside ProtocolDef.Scope.
 */
using System.Text;
using DevServers.Tcp;
using Orv.Common;
using Orv.Tools;

namespace Shell.Tests.Sockets;

public class PacketFormatTests
{
    [Fact]
    public void Packet_for_command_7_and_empty_object_is_the_documented_52_bytes()
    {
        // The clock is read before and after the build, so the time in the header must lie between
        // the two.
        long before = OrvUtil.currentTimeMillis;
        var bytes = new Message(7, "{}").GetBytes();
        long after = OrvUtil.currentTimeMillis;

        Assert.Equal(52, bytes.Length);
        // Bytes 14 to 17 hold the sid, which depends on how many messages were built earlier, so
        // they are left out of the comparison.
        Assert.Equal(new byte[] { 0x56, 0x50, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 7 }, bytes[..14]);
        // The second number is the body size, 2 for "{}", and the third the uid size, 4 for
        // "test".
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 0, 2, 0, 0, 0, 4 }, bytes[18..30]);
        long time = new ChannelBuffer(bytes[30..38]).ReadToLong();
        Assert.InRange(time, before, after);
        Assert.Equal(new byte[8], bytes[38..46]);
        Assert.Equal("test{}", Encoding.ASCII.GetString(bytes, 46, 6));
    }

    /// <summary>
    /// Sizes are UTF-8 bytes after the backslashes are removed: 你好 takes 6 bytes, so 6 + 6 + 2 =
    /// 14, and the URL row shrinks from 23 to 20. A null body is sent like an empty one.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"你好\"}", "{\"a\":\"你好\"}", 14)]
    [InlineData("{\"url\":\"http:\\/\\/x\\/y\"}", "{\"url\":\"http://x/y\"}", 20)]
    [InlineData(null, "", 0)]
    [InlineData("", "", 0)]
    public void Body_is_utf8_without_backslashes_and_the_size_counts_what_is_sent(string? json, string sent, int size)
    {
        var message = new Message(3, json);
        var bytes = message.GetBytes();

        Assert.Equal(size, message.messageSize);
        Assert.Equal(46 + 4 + size, bytes.Length);
        Assert.Equal(sent, Encoding.UTF8.GetString(bytes, 50, size));
        // The 46 header bytes alone are enough to learn both sizes, so a receiver can tell how
        // much still has to arrive.
        var header = new Message(bytes[..46]);
        Assert.Equal(size, header.messageSize);
        Assert.Equal(4, header.uidSize);
    }

    [Fact]
    public void Consecutive_packets_get_consecutive_sids_and_the_heartbeat_repeats_its_bytes()
    {
        var first = new Message(1, "{}");
        var second = new Message(1, "{}");
        Assert.Equal(first.sid + 1, second.sid);

        var heart = new Message(9, null);
        // Neither the sid nor the time is renewed by a second GetBytes; both belong to the
        // message, not to the call.
        Assert.Equal(heart.GetBytes(), heart.GetBytes());
    }

    [Fact]
    public void Header_values_are_read_at_build_time()
    {
        // Built before the settings change and checked after it, to show that a message keeps the
        // values it was built with.
        var before = new Message(1, "{}");
        using (ProtocolDef.Scope())
        {
            SocketManager.SetSocketInfo(5, 6, "玩家", -7, 8);
            var after = new Message(1, "{}");

            Assert.Equal((1, 0, "test"), (before.version, before.zoneid, before.strUid));
            var parsed = Parse(after.GetBytes());
            // The uid size counts bytes, not characters: the two characters of 玩家 make 6.
            Assert.Equal((5, 6, 6, -7, 8), (parsed.version, parsed.zoneid, parsed.uidSize, parsed.extend1, parsed.extend2));
            Assert.Equal("玩家", parsed.strUid);
        }
        Assert.Equal((1, 0, "test"), (ProtocolDef.Version, ProtocolDef.Zoneid, ProtocolDef.Uid));
    }

    [Fact]
    public void Parsing_reads_every_field_of_a_packet_made_by_the_server_encoder()
    {
        // Negative numbers, int.MinValue and a time beyond the int range would expose a field read
        // with the wrong width or sign.
        var sent = new GamePacket(42, "", "{\"k\":\"v\"}") { Pid = 3, Version = 4, Sid = -5, Zoneid = 6, Time = 1_700_000_000_123, Extend1 = 7, Extend2 = int.MinValue };
        var message = Parse(sent.Encode());

        Assert.True(message.IsHead());
        Assert.Equal((3, 4, 42, -5, 6, 1_700_000_000_123L, 7, int.MinValue),
            (message.pid, message.version, message.cid, message.sid, message.zoneid, message.time, message.extend1, message.extend2));
        Assert.Equal(("", "{\"k\":\"v\"}"), (message.strUid, message.strJson));

        var empty = Parse(new GamePacket(1).Encode());
        Assert.Equal(("", ""), (empty.strUid, empty.strJson));
    }

    [Fact]
    public void Invalid_utf8_decodes_to_replacement_characters()
    {
        var bytes = new GamePacket(1, "", "ab").Encode();
        // With an empty uid the body starts right after the header, at index 46. 0xFF never occurs
        // in valid UTF-8, so it alone is replaced and the "b" survives.
        bytes[46] = 0xFF;
        Assert.Equal("\uFFFDb", Parse(bytes).strJson);
    }

    [Fact]
    public void Big_endian_helpers_round_trip()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 1 }, ConvertUtil.ConvertIntToBytes(1));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE }, ConvertUtil.ConvertLongToBytes(-2));

        // 4 + 8 + 1 + 2 bytes, read in that order. ReadToChar takes a single byte, so 0xE9 becomes
        // U+00E9.
        var reader = new ChannelBuffer([.. ConvertUtil.ConvertIntToBytes(1), .. ConvertUtil.ConvertLongToBytes(-2), 0xE9, 1, 2]);
        Assert.Equal(1, reader.ReadToInt());
        Assert.Equal(-2L, reader.ReadToLong());
        Assert.Equal('\u00E9', reader.ReadToChar());
        var rest = new byte[2];
        reader.ReadBytes(ref rest);
        Assert.Equal(new byte[] { 1, 2 }, rest);
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadToChar());
    }

    [Fact]
    public void Millisecond_clock_cuts_the_fraction()
    {
        // 9999 ticks of 100 ns put the time just short of 2000 ms; rounding would give 2000
        // instead of 1999.
        var t = new DateTime(1970, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc).AddTicks(9999);
        Assert.Equal(1999, OrvUtil.ToMillis(t));
    }

    /// <summary>
    /// The constructor reads the header, and SetMsgBytes then takes uid and body. It gets the whole
    /// packet, header included.
    /// </summary>
    private static Message Parse(byte[] packet)
    {
        var message = new Message(packet);
        message.SetMsgBytes(packet);
        return message;
    }
}
