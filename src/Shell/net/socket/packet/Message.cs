using System.Text;
using Orv.Tools;

namespace Orv.Common
{
    /// <summary>
    /// One packet: the 46-byte big-endian header, the user-id text and the JSON text, both UTF-8.
    /// Outgoing packets are built on the main thread and not changed once handed to the send thread.
    /// </summary>
    public class Message
    {
        /// <summary>Sequence counter of outgoing packets for the whole process; wraps as int32.</summary>
        public static int msgId;

        public char magic1 { get; set; }
        public char magic2 { get; set; }
        public int pid { get; set; }
        public int version { get; set; }
        public int cid { get; set; }
        public int sid { get; set; }
        public int zoneid { get; set; }
        public int messageSize { get; set; }
        public int uidSize { get; set; }
        public long time { get; set; }
        public int extend1 { get; set; }
        public int extend2 { get; set; }
        public string? strUid { get; set; }
        public string? strJson { get; set; }

        /// <summary>Builds an outgoing packet from the current <see cref="ProtocolDef"/> values.</summary>
        public Message(int cid, string? json)
        {
            magic1 = ProtocolDef.Magic1;
            magic2 = ProtocolDef.Magic2;
            pid = ProtocolDef.Pid;
            version = ProtocolDef.Version;
            this.cid = cid;
            sid = Interlocked.Increment(ref msgId) - 1;
            zoneid = ProtocolDef.Zoneid;
            strUid = ProtocolDef.Uid;
            strJson = json;
            messageSize = ByteCount(Body(json));
            uidSize = ByteCount(strUid);
            time = OrvUtil.currentTimeMillis;
            extend1 = ProtocolDef.Extend1;
            extend2 = ProtocolDef.Extend2;
        }

        /// <summary>Reads the header fields of an incoming packet; <paramref name="bytedata"/> holds at least 46 bytes.</summary>
        public Message(byte[] bytedata)
        {
            var reader = new ChannelBuffer(bytedata);
            magic1 = reader.ReadToChar();
            magic2 = reader.ReadToChar();
            pid = reader.ReadToInt();
            version = reader.ReadToInt();
            cid = reader.ReadToInt();
            sid = reader.ReadToInt();
            zoneid = reader.ReadToInt();
            messageSize = reader.ReadToInt();
            uidSize = reader.ReadToInt();
            time = reader.ReadToLong();
            extend1 = reader.ReadToInt();
            extend2 = reader.ReadToInt();
        }

        /// <summary>Reads the user id and the JSON out of the whole packet whose header this message holds.</summary>
        public void SetMsgBytes(byte[] bytedata)
        {
            var reader = new ChannelBuffer(bytedata);
            reader.SkipBytes(ProtocolDef.HeadLen);
            strUid = uidSize > 0 ? reader.ReadUtf8(uidSize) : "";
            strJson = messageSize > 0 ? reader.ReadUtf8(messageSize) : "";
        }

        public bool IsHead() => magic1 == ProtocolDef.Magic1 && magic2 == ProtocolDef.Magic2;

        /// <summary>The bytes to send. Every backslash of the JSON is removed, escape sequences included.</summary>
        public byte[] GetBytes()
        {
            byte[] uid = string.IsNullOrEmpty(strUid) ? [] : Encoding.UTF8.GetBytes(strUid);
            string body = Body(strJson);
            int bodyLength = Encoding.UTF8.GetByteCount(body);
            var data = new byte[ProtocolDef.HeadLen + uid.Length + bodyLength];

            data[0] = (byte)magic1;
            data[1] = (byte)magic2;
            ConvertUtil.WriteInt(data, 2, pid);
            ConvertUtil.WriteInt(data, 6, version);
            ConvertUtil.WriteInt(data, 10, cid);
            ConvertUtil.WriteInt(data, 14, sid);
            ConvertUtil.WriteInt(data, 18, zoneid);
            // The sizes written are those of the bytes that follow, so the packet always frames.
            ConvertUtil.WriteInt(data, 22, bodyLength);
            ConvertUtil.WriteInt(data, 26, uid.Length);
            ConvertUtil.WriteLong(data, 30, time);
            ConvertUtil.WriteInt(data, 38, extend1);
            ConvertUtil.WriteInt(data, 42, extend2);

            uid.CopyTo(data, ProtocolDef.HeadLen);
            if (bodyLength > 0) Encoding.UTF8.GetBytes(body, 0, body.Length, data, ProtocolDef.HeadLen + uid.Length);
            return data;
        }

        private static string Body(string? json) =>
            string.IsNullOrEmpty(json) ? "" : json.Contains('\\') ? json.Replace("\\", "") : json;

        private static int ByteCount(string? text) => string.IsNullOrEmpty(text) ? 0 : Encoding.UTF8.GetByteCount(text);
    }
}
