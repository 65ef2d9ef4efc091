using System.Buffers.Binary;
using System.Text;

namespace Orv.Tools
{
    /// <summary>
    /// Reads big-endian values from a byte array, front to back. A value type so that parsing a packet header
    /// allocates nothing; use it as a local. Reading past the end raises <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public struct ChannelBuffer
    {
        public byte[] bytedata;
        public int readIndex;

        public ChannelBuffer(byte[] data)
        {
            bytedata = data ?? throw new ArgumentNullException(nameof(data));
            readIndex = 0;
        }

        public long ReadToLong() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

        public int ReadToInt() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

        public char ReadToChar() => (char)Take(1)[0];

        /// <summary>Fills the whole of <paramref name="data"/> from the current position.</summary>
        public void ReadBytes(ref byte[] data) => Take(data.Length).CopyTo(data);

        /// <summary>Decodes the next <paramref name="count"/> bytes as UTF-8; invalid bytes become replacement characters.</summary>
        public string ReadUtf8(int count) => Encoding.UTF8.GetString(Take(count));

        public void SkipBytes(int skip) => Take(skip);

        private ReadOnlySpan<byte> Take(int count)
        {
            var span = bytedata.AsSpan(readIndex, count);
            readIndex += count;
            return span;
        }
    }
}
