using System.Buffers.Binary;
using System.Text;

namespace DevServers.Tcp;

/// <summary>A packet that cannot be framed: wrong magic, a negative size or one above the limit.</summary>
public sealed class FramingException(string message) : Exception(message);

/// <summary>Reads whole packets from a stream.</summary>
public sealed class GamePacketReader(Stream stream, int maxPacketSize)
{
    private readonly byte[] header = new byte[GamePacket.HeaderLength];

    /// <summary>The next packet, or none when the peer closed the stream between packets.</summary>
    public async Task<GamePacket?> ReadAsync(CancellationToken cancel)
    {
        int got = await stream.ReadAtLeastAsync(header, header.Length, throwOnEndOfStream: false, cancel);
        if (got == 0) return null;
        if (got < header.Length) throw new EndOfStreamException($"stream ended inside a header ({got} of {header.Length} bytes)");

        var (packet, uidSize, jsonSize) = ParseHeader(header, maxPacketSize);
        var body = new byte[uidSize + jsonSize];
        await stream.ReadExactlyAsync(body, cancel);
        return packet with
        {
            Uid = Encoding.UTF8.GetString(body, 0, uidSize),
            Json = Encoding.UTF8.GetString(body, uidSize, jsonSize),
        };
    }

    /// <summary>The header's fields and the two sizes that follow it; throws <see cref="FramingException"/> when it does not frame.</summary>
    public static (GamePacket Packet, int UidSize, int JsonSize) ParseHeader(ReadOnlySpan<byte> h, int maxPacketSize)
    {
        if (h[0] != GamePacket.Magic1 || h[1] != GamePacket.Magic2)
            throw new FramingException($"expected magic 56 50, found {h[0]:X2} {h[1]:X2}");
        int jsonSize = BinaryPrimitives.ReadInt32BigEndian(h[22..]);
        int uidSize = BinaryPrimitives.ReadInt32BigEndian(h[26..]);
        if (jsonSize < 0 || uidSize < 0 || (long)GamePacket.HeaderLength + jsonSize + uidSize > maxPacketSize)
            throw new FramingException($"bad sizes: uid {uidSize}, json {jsonSize}, limit {maxPacketSize}");
        var packet = new GamePacket(BinaryPrimitives.ReadInt32BigEndian(h[10..]))
        {
            Pid = BinaryPrimitives.ReadInt32BigEndian(h[2..]),
            Version = BinaryPrimitives.ReadInt32BigEndian(h[6..]),
            Sid = BinaryPrimitives.ReadInt32BigEndian(h[14..]),
            Zoneid = BinaryPrimitives.ReadInt32BigEndian(h[18..]),
            Time = BinaryPrimitives.ReadInt64BigEndian(h[30..]),
            Extend1 = BinaryPrimitives.ReadInt32BigEndian(h[38..]),
            Extend2 = BinaryPrimitives.ReadInt32BigEndian(h[42..]),
        };
        return (packet, uidSize, jsonSize);
    }
}
