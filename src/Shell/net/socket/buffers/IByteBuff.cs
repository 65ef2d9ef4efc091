namespace Orv.Sockets
{
    /// <summary>The queue of received bytes between the receive thread and the packet fetcher.</summary>
    public interface IByteBuff
    {
        int Count { get; }
        void Enqueue(byte[] data);
        /// <summary>Appends the first <paramref name="count"/> bytes of <paramref name="data"/>, which the caller may reuse afterwards.</summary>
        void Enqueue(byte[] data, int count);
        /// <summary>A copy of the first <paramref name="size"/> bytes, or none when fewer are stored.</summary>
        byte[]? Peek(int size);
        /// <summary>Like <see cref="Peek"/>, but removes the bytes.</summary>
        byte[]? Dequeue(int size);
        void Clear();
        /// <summary>Copies up to <paramref name="size"/> first bytes into <paramref name="target"/> without removing them; the count copied.</summary>
        int Peek(byte[] target, int size);
        /// <summary>Like <see cref="Peek(byte[], int)"/>, but removes the bytes copied.</summary>
        int Dequeue(byte[] target, int size);
    }
}
