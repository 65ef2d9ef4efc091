/*
 * Encodes int and long values for ChannelBuffer's matching reads; the Convert methods allocate an
 * exact-size array and fill it through the Write methods, which write into a caller's array.
 */
using System.Buffers.Binary;

namespace Orv.Tools
{
    /// <summary>Big-endian integer encoding, most significant byte first.</summary>
    public static class ConvertUtil
    {
        /// <summary>
        /// For example, 258 gives the bytes 0, 0, 1, 2, and -1 gives four bytes of 255.
        /// </summary>
        public static byte[] ConvertIntToBytes(int value)
        {
            var bytes = new byte[4];
            WriteInt(bytes, 0, value);
            return bytes;
        }

        public static byte[] ConvertLongToBytes(long value)
        {
            var bytes = new byte[8];
            WriteLong(bytes, 0, value);
            return bytes;
        }

        /// <summary>Writes <paramref name="value"/> into <paramref name="target"/> at <paramref name="offset"/>.</summary>
        public static void WriteInt(byte[] target, int offset, int value) =>
            BinaryPrimitives.WriteInt32BigEndian(target.AsSpan(offset, 4), value);

        /// <summary>
        /// Needs eight bytes from the offset on; otherwise the slice throws
        /// ArgumentOutOfRangeException before any byte is written.
        /// </summary>
        public static void WriteLong(byte[] target, int offset, long value) =>
            BinaryPrimitives.WriteInt64BigEndian(target.AsSpan(offset, 8), value);
    }
}
