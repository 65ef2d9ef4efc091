namespace Orv.Tools
{
    /// <summary>
    /// A growable ring buffer. Stored elements run from the read position forward, wrapping at the end of the
    /// array, to the write position; <c>space + available == capacity</c>. No lock: one thread at a time.
    /// Every read or write moves data with at most two block copies.
    /// </summary>
    public class OrvArrayBuffer<T>
    {
        public const int DefaultCapacity = 0x80000;

        private int space;
        private int available;
        private int capacity;
        private int wr_nxt;
        private int rd_nxt;
        private T[]? dataBuff;

        public OrvArrayBuffer() : this(DefaultCapacity) { }

        public OrvArrayBuffer(int capacity) : this(new T[capacity]) { }

        public OrvArrayBuffer(T[] buff) : this(buff, 0, 0) { }

        /// <summary>Wraps <paramref name="buff"/> with <paramref name="size"/> elements already stored from <paramref name="offset"/> on.</summary>
        public OrvArrayBuffer(T[] buff, int offset, int size)
        {
            ArgumentNullException.ThrowIfNull(buff);
            if (offset < 0 || size < 0 || offset + size > buff.Length)
                throw new ArgumentOutOfRangeException(nameof(size), $"offset {offset} and size {size} do not fit an array of {buff.Length}");
            dataBuff = buff;
            capacity = buff.Length;
            rd_nxt = offset;
            wr_nxt = offset + size;
            available = size;
            space = capacity - size;
        }

        public int Space => space;
        public int Available => available;

        /// <summary>Setting it moves the stored run to the start of a new array; values below <see cref="Available"/> are ignored.</summary>
        public int Capacity
        {
            get => capacity;
            set
            {
                if (value <= 0 || value < available || value == capacity) return;
                var grown = new T[value];
                int stored = available;
                PeekData(grown, 0, stored, out _, out _);
                dataBuff = grown;
                rd_nxt = 0;
                space = value - stored;
                capacity = value;
                wr_nxt = stored == value ? 0 : stored;
            }
        }

        public void Clear()
        {
            wr_nxt = rd_nxt = 0;
            space = capacity;
            available = 0;
        }

        public T? PeekOne() => available > 0 ? dataBuff![ReadStart()] : default;

        public T? ReadOne()
        {
            if (available == 0) return default;
            int at = ReadStart();
            T item = dataBuff![at];
            rd_nxt = at + 1;
            space++;
            available--;
            return item;
        }

        public T[]? Peek(int size) => Take(size, false);

        public T[]? Read(int size) => Take(size, true);

        public int Peek(T[] buff) => Peek(buff, 0, buff.Length);

        public int Peek(T[] buff, int offset, int size) => PeekData(buff, offset, size, out _, out _);

        public int Read(T[] buff) => Read(buff, 0, buff.Length);

        public int Read(T[] buff, int offset, int size) => ReadData(buff, offset, size, true);

        /// <summary>Copies up to <paramref name="size"/> stored elements out and, when <paramref name="removeData"/> is set, removes them.</summary>
        public int ReadData(T[] buff, int offset, int size, bool removeData)
        {
            int count = PeekData(buff, offset, size, out int readPoint, out int writePoint);
            if (removeData && count > 0)
            {
                rd_nxt = readPoint;
                wr_nxt = writePoint;
                space += count;
                available -= count;
            }
            return count;
        }

        /// <summary>Copies up to <paramref name="size"/> stored elements into <paramref name="buff"/> and reports the positions a removal would leave.</summary>
        public int PeekData(T[] buff, int offset, int size, out int readPoint, out int writePoint)
        {
            writePoint = wr_nxt;
            int count = Math.Min(available, size);
            if (count <= 0)
            {
                readPoint = rd_nxt;
                return 0;
            }
            int start = ReadStart();
            int untilEnd = capacity - start;
            if (count > untilEnd)
            {
                Copy(dataBuff!, start, buff, offset, untilEnd);
                Copy(dataBuff!, 0, buff, offset + untilEnd, count - untilEnd);
                readPoint = count - untilEnd;
            }
            else
            {
                Copy(dataBuff!, start, buff, offset, count);
                readPoint = start + count;
            }
            return count;
        }

        public void Write(T[] buff) => Write(buff, 0, buff.Length);

        /// <summary>Appends up to <see cref="Space"/> elements; the caller makes room first.</summary>
        public void Write(T[] buff, int offset, int size)
        {
            int n = Math.Min(space, size);
            if (n <= 0) return;
            if (wr_nxt == capacity) wr_nxt = 0;
            int untilEnd = capacity - wr_nxt;
            if (n <= untilEnd)
            {
                Copy(buff, offset, dataBuff!, wr_nxt, n);
                wr_nxt += n;
                if (wr_nxt == capacity) wr_nxt = 0;
            }
            else
            {
                Copy(buff, offset, dataBuff!, wr_nxt, untilEnd);
                Copy(buff, offset + untilEnd, dataBuff!, 0, n - untilEnd);
                wr_nxt = n - untilEnd;
            }
            space -= n;
            available += n;
        }

        public void DestroySelf()
        {
            Clear();
            dataBuff = null;
        }

        // Span copies: for the small blocks of packet headers they cost a fraction of Array.Copy's checks.
        private static void Copy(T[] from, int fromIndex, T[] to, int toIndex, int count) =>
            from.AsSpan(fromIndex, count).CopyTo(to.AsSpan(toIndex, count));

        // A read that ended exactly at the end of the array leaves rd_nxt == capacity: that position is 0.
        private int ReadStart() => rd_nxt >= capacity ? 0 : rd_nxt;

        private T[]? Take(int size, bool remove)
        {
            if (size < 0 || available < size) return null;
            var result = new T[size];
            ReadData(result, 0, size, remove);
            return result;
        }
    }
}
