using System.Buffers;

namespace Orv.HTTP
{
    /// <summary>
    /// Collects a response body read in pooled blocks of a fixed size into one array, sized at once when the
    /// length is announced and grown by doubling otherwise. A struct: it lives in the reading method's state.
    /// </summary>
    internal struct BodyBuffer
    {
        // Announced lengths above this grow as they come instead: a header alone does not reserve the memory.
        private const long MostReservedAtOnce = 1 << 24;

        private readonly int blockSize;
        private byte[] collected;
        private byte[]? block;
        private int length;

        public BodyBuffer(long? announced, int blockSize)
        {
            this.blockSize = blockSize;
            collected = new byte[announced is > 0 and <= MostReservedAtOnce ? (int)announced.Value : blockSize];
            block = ArrayPool<byte>.Shared.Rent(blockSize);
        }

        /// <summary>Where the next read goes.</summary>
        public readonly Memory<byte> Block => block.AsMemory(0, blockSize);

        /// <summary>Keeps the <paramref name="n"/> bytes just read into <see cref="Block"/>; false at the end of the body.</summary>
        public bool Add(int n)
        {
            if (n == 0) return false;
            if (length + n > collected.Length) Array.Resize(ref collected, Math.Max(collected.Length * 2, length + n));
            block.AsSpan(0, n).CopyTo(collected.AsSpan(length));
            length += n;
            return true;
        }

        /// <summary>Gives the pooled block back; once.</summary>
        public void ReturnBlock()
        {
            if (block is null) return;
            ArrayPool<byte>.Shared.Return(block);
            block = null;
        }

        /// <summary>Exactly the bytes received.</summary>
        public byte[] ToArray()
        {
            if (length != collected.Length) Array.Resize(ref collected, length);
            return collected;
        }
    }
}
