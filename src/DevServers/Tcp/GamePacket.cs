using System.Buffers.Binary;
using System.Text;

namespace DevServers.Tcp;

/// <summary>
/// One packet of the game protocol: a 46-byte big-endian header, the user-id text and the JSON text (UTF-8).
/// Header: magic "VP", pid, version, cid, sid, zoneid, JSON size, uid size (int32 each), time (int64),
/// extend1, extend2 (int32). The sizes do not count the header.
/// </summary>
public sealed record GamePacket(int Cid, string Uid = "", string Json = "")
{
    public const int HeaderLength = 46;
    public const byte Magic1 = (byte)'V';
    public const byte Magic2 = (byte)'P';

    public int Pid { get; init; } = 1;
    public int Version { get; init; } = 1;
    public int Sid { get; init; }
    public int Zoneid { get; init; }
    public long Time { get; init; }
    public int Extend1 { get; init; }
    public int Extend2 { get; init; }

    public bool IsHeartbeat => Json.Length == 0;

    public byte[] Encode()
    {
        byte[] uid = Encoding.UTF8.GetBytes(Uid);
        byte[] json = Encoding.UTF8.GetBytes(Json);
        var data = new byte[HeaderLength + uid.Length + json.Length];
        var span = data.AsSpan();
        span[0] = Magic1;
        span[1] = Magic2;
        BinaryPrimitives.WriteInt32BigEndian(span[2..], Pid);
        BinaryPrimitives.WriteInt32BigEndian(span[6..], Version);
        BinaryPrimitives.WriteInt32BigEndian(span[10..], Cid);
        BinaryPrimitives.WriteInt32BigEndian(span[14..], Sid);
        BinaryPrimitives.WriteInt32BigEndian(span[18..], Zoneid);
        BinaryPrimitives.WriteInt32BigEndian(span[22..], json.Length);
        BinaryPrimitives.WriteInt32BigEndian(span[26..], uid.Length);
        BinaryPrimitives.WriteInt64BigEndian(span[30..], Time);
        BinaryPrimitives.WriteInt32BigEndian(span[38..], Extend1);
        BinaryPrimitives.WriteInt32BigEndian(span[42..], Extend2);
        uid.CopyTo(span[HeaderLength..]);
        json.CopyTo(span[(HeaderLength + uid.Length)..]);
        return data;
    }

    /// <summary>A reply to this packet: same version, zone and user id, a new command and body.</summary>
    public GamePacket Reply(int cid, string json, int sid) =>
        new(cid, Uid, json) { Version = Version, Zoneid = Zoneid, Sid = sid, Time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
}
