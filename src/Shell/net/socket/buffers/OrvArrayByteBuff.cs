using Orv.Common;
using Orv.Tools;

namespace Orv.Sockets
{
    /// <summary>The byte queue over a ring buffer of 524288 bytes that doubles when a chunk does not fit.</summary>
    public class OrvArrayByteBuff : IByteBuff, IDestroy
    {
        private OrvArrayBuffer<byte>? buffer = new();

        public int Count => buffer?.Available ?? 0;

        /// <summary>Appends a chunk; a failure is logged to the engine log and the chunk is lost.</summary>
        public void Enqueue(byte[] data) => Enqueue(data, data.Length);

        public void Enqueue(byte[] data, int count)
        {
            try
            {
                var ring = buffer ?? throw new ObjectDisposedException(nameof(OrvArrayByteBuff));
                // Received chunks are far smaller than the capacity: one doubling makes room for them.
                while (ring.Space < count) ring.Capacity = checked(ring.Capacity * 2);
                ring.Write(data, 0, count);
            }
            catch (Exception e)
            {
                Engine.Logging.Log.Error(e.Message + "\n\n" + e.StackTrace);
            }
        }

        public byte[]? Peek(int size) => buffer?.Peek(size);

        public byte[]? Dequeue(int size) => buffer?.Read(size);

        public void Clear() => buffer?.Clear();

        public int Peek(byte[] target, int size) => buffer?.Peek(target, 0, size) ?? 0;

        public int Dequeue(byte[] target, int size) => buffer?.Read(target, 0, size) ?? 0;

        public void DestroySelf()
        {
            buffer?.DestroySelf();
            buffer = null;
        }
    }
}
