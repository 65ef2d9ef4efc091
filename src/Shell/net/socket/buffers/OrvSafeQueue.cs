namespace Orv.Tools
{
    /// <summary>
    /// A first-in-first-out queue whose every operation holds the lock of the inner queue. Count then Dequeue
    /// are two locked steps, so use it with a single consumer. After <see cref="DestroySelf"/> it stays empty.
    /// </summary>
    public class OrvSafeQueue<T>
    {
        private Queue<T>? list = new();

        public int Count
        {
            get
            {
                var q = list;
                if (q is null) return 0;
                lock (q) return q.Count;
            }
        }

        public void Clear()
        {
            var q = list;
            if (q is null) return;
            lock (q) q.Clear();
        }

        public void Enqueue(T t)
        {
            var q = list ?? throw new ObjectDisposedException(nameof(OrvSafeQueue<T>));
            lock (q) q.Enqueue(t);
        }

        /// <summary>Removes the oldest item; raises an error when the queue is empty.</summary>
        public T Dequeue()
        {
            var q = list ?? throw new InvalidOperationException("Queue empty.");
            lock (q) return q.Dequeue();
        }

        /// <summary>The oldest item; raises an error when the queue is empty.</summary>
        public T Peek()
        {
            var q = list ?? throw new InvalidOperationException("Queue empty.");
            lock (q) return q.Peek();
        }

        public void DestroySelf()
        {
            Clear();
            list = null;
        }
    }
}
