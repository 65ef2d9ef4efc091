/*
 * Checks the ring buffer OrvArrayBuffer, the growing byte buffer OrvArrayByteBuff and the queue
 * OrvSafeQueue. The cases move the start of the stored run by writing and reading first, so that
 * later data wraps past the end of the array, and then check that reads, peeks and capacity
 * changes keep the order. Reading too much gives null, a default value or an exception, depending
 * on the type and method.
 */
using Orv.Sockets;
using Orv.Tools;

namespace Shell.Tests.Sockets;

public class RingBufferTests
{
    /// <summary>
    /// The cast keeps the low 8 bits, so long sequences repeat after 256 values.
    /// </summary>
    private static byte[] Seq(int start, int count) => Enumerable.Range(start, count).Select(i => (byte)i).ToArray();

    [Fact]
    public void Write_across_the_end_is_read_back_in_order()
    {
        var ring = new OrvArrayBuffer<byte>(8);
        ring.Write(Seq(0, 6));
        Assert.Equal(Seq(0, 5), ring.Read(5));

        ring.Write(Seq(10, 6));          // 2 slots before the end, 4 after the wrap
        Assert.Equal((7, 1), (ring.Available, ring.Space));
        Assert.Equal(new byte[] { 5, 10, 11 }, ring.Peek(3));
        Assert.Equal(new byte[] { 5, 10, 11, 12, 13, 14, 15 }, ring.Read(7));
        Assert.Equal((0, 8), (ring.Available, ring.Space));
        // Asking for more than is stored gives null.
        Assert.Null(ring.Read(1));
    }

    [Fact]
    public void Growing_while_the_run_wraps_keeps_the_order_and_starts_at_zero()
    {
        var buff = new OrvArrayByteBuff();
        var filler = new byte[400_000];
        buff.Enqueue(filler);
        // Leaves the buffer empty with its start at 400,000, so of the next 200,000 bytes 124,288
        // fit before the end and 75,712 wrap to the front.
        buff.Dequeue(400_000);
        var wrapped = Seq(0, 200_000);   // crosses the end of the 524288-byte array
        buff.Enqueue(wrapped);
        var more = Enumerable.Range(0, 400_000).Select(i => (byte)(i * 7)).ToArray();
        // 200,000 + 400,000 exceeds 524,288. Growing has to copy the two parts of the wrapped run
        // in reading order, or the Dequeue checks below fail.
        buff.Enqueue(more);               // does not fit: the capacity doubles

        Assert.Equal(600_000, buff.Count);
        Assert.Equal(wrapped, buff.Dequeue(200_000));
        Assert.Equal(more, buff.Dequeue(400_000));
    }

    [Fact]
    public void Capacity_change_moves_the_run_to_index_zero_and_ignores_bad_values()
    {
        var array = new byte[8];
        Seq(1, 8).CopyTo(array, 0);
        // The arguments after the array are the start index and the number of elements already
        // stored.
        var ring = new OrvArrayBuffer<byte>(array, 6, 2);   // stored: 7, 8 at the end of the array
        ring.Write(new byte[] { 9, 10 });                     // wraps to the start

        // Four elements are stored, so 3 would lose one. Both this value and 0 are ignored and the
        // capacity stays 8.
        ring.Capacity = 3;    // smaller than what is stored
        ring.Capacity = 0;
        Assert.Equal(8, ring.Capacity);

        ring.Capacity = 4;    // exactly full
        Assert.Equal((4, 0), (ring.Available, ring.Space));
        Assert.Equal(new byte[] { 7, 8, 9, 10 }, ring.Peek(4));
        ring.Capacity = 6;
        ring.Write(new byte[] { 11, 12 });
        Assert.Equal(new byte[] { 7, 8, 9, 10, 11, 12 }, ring.Read(6));
    }

    [Fact]
    public void Single_element_and_partial_copies()
    {
        var ring = new OrvArrayBuffer<int>(4);
        // An empty buffer answers with the default value, which looks like a stored 0; only
        // Available tells them apart. The failed ReadOne must not change the count.
        Assert.Equal(0, ring.PeekOne());
        Assert.Equal(0, ring.ReadOne());
        Assert.Equal(0, ring.Available);

        ring.Write(new[] { 1, 2, 3, 4 });
        Assert.Equal(1, ring.ReadOne());
        ring.Write(new[] { 5, 6 });       // only one slot is free: the second element is not stored
        var target = new int[10];
        // Copies from target index 2 on and returns the number copied: 10 are asked for, 4 are
        // stored.
        Assert.Equal(4, ring.Peek(target, 2, 10));
        Assert.Equal(new[] { 2, 3, 4, 5 }, target[2..6]);
        // The length of the array limits the read, so 2 and 3 are taken and 4 and 5 remain.
        Assert.Equal(2, ring.Read(new int[2]));
        Assert.Equal(new[] { 4, 5 }, ring.Read(2));
    }

    [Fact]
    public void A_read_ending_at_the_end_of_the_array_continues_at_zero()
    {
        var ring = new OrvArrayBuffer<byte>(4);
        ring.Write(Seq(0, 4));
        // Reading all four brings the read position to the array length. It has to go back to 0,
        // or PeekOne would look outside the array.
        Assert.Equal(Seq(0, 4), ring.Read(4));
        ring.Write(Seq(5, 3));
        Assert.Equal(5, ring.PeekOne());
        Assert.Equal(Seq(5, 3), ring.Read(3));
    }

    [Fact]
    public void Safe_queue_is_fifo_and_raises_when_empty()
    {
        var queue = new OrvSafeQueue<string>();
        queue.Enqueue("a");
        queue.Enqueue("b");
        Assert.Equal("a", queue.Peek());
        Assert.Equal(("a", "b"), (queue.Dequeue(), queue.Dequeue()));
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Peek());
        queue.DestroySelf();
        Assert.Equal(0, queue.Count);
    }
}
