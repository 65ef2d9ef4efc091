using System.Diagnostics;

namespace Orv.HTTP
{
    /// <summary>
    /// A worker that has just delivered an answer stays awake for a few microseconds to start the next request
    /// the main thread sends. A script that answers a result with a new request then has it started by a thread
    /// that is still running instead of one woken from sleep, which costs tens of microseconds on an idle pool.
    /// </summary>
    internal static class SendHandoff
    {
        /// <summary>How long a worker stays; the main thread answers a ready result within a few microseconds.</summary>
        public static readonly TimeSpan Linger = TimeSpan.FromMicroseconds(30);

        /// <summary>Workers that may wait at once; more would only spin beside each other.</summary>
        public const int Places = 2;

        /// <summary>
        /// Above this many transfers under way no worker stays: answers then come often enough to keep the pool's
        /// workers awake by themselves, and the pool spreads the starts over more threads than the waiting places.
        /// </summary>
        public const int MostTransfers = 16;

        // Each place on a cache line of its own, so that a waiting worker's reads do not slow a give to another.
        private const int Stride = 8;

        private static readonly long lingerTicks = (long)(Linger.TotalSeconds * Stopwatch.Frequency);
        private static readonly object Waiting = new();

        // Each place holds nothing, Waiting, or the request given to the worker waiting there.
        private static readonly object?[] places = new object?[Places * Stride];

        // Network work started and not yet over; every transfer ends, by its answer or its time-outs.
        private static int transfers;

        // Set while this thread starts a request it was given, so that a request ending at once does not wait again.
        [ThreadStatic] private static bool starting;

        /// <summary>Requests handed to a waiting worker so far. Main thread.</summary>
        internal static long Given { get; private set; }

        /// <summary>A request's network work began. On a worker.</summary>
        internal static void TransferStarted() => Interlocked.Increment(ref transfers);

        /// <summary>A request's network work is over. On a worker.</summary>
        internal static void TransferEnded() => Interlocked.Decrement(ref transfers);

        /// <summary>Gives <paramref name="request"/> to a waiting worker; false when none waits. Main thread.</summary>
        internal static bool TryGive(HttpRequest request)
        {
            for (int i = 0; i < places.Length; i += Stride)
                if (ReferenceEquals(Volatile.Read(ref places[i]), Waiting)
                    && ReferenceEquals(Interlocked.CompareExchange(ref places[i], request, Waiting), Waiting))
                {
                    Given++;
                    return true;
                }
            return false;
        }

        /// <summary>
        /// Waits up to <see cref="Linger"/> for a request and starts it here. On a pool worker that has just
        /// delivered an answer; anywhere else, or when every place is taken, returns at once.
        /// </summary>
        internal static void Stay()
        {
            if (starting || Volatile.Read(ref transfers) > MostTransfers || !Thread.CurrentThread.IsThreadPoolThread) return;
            for (int i = 0; i < places.Length; i += Stride)
            {
                if (Interlocked.CompareExchange(ref places[i], Waiting, null) is not null) continue;
                if (Wait(i, Stopwatch.GetTimestamp() + lingerTicks) is not { } given) return;
                starting = true;
                try { given.Start(); }
                finally { starting = false; }
                return;
            }
        }

        private static HttpRequest? Wait(int place, long until)
        {
            while (true)
            {
                var value = Volatile.Read(ref places[place]);
                if (!ReferenceEquals(value, Waiting)) return Take(place, value);
                if (Stopwatch.GetTimestamp() >= until)
                {
                    // A request given at the last moment is still this worker's to start.
                    value = Interlocked.CompareExchange(ref places[place], null, Waiting);
                    return ReferenceEquals(value, Waiting) ? null : Take(place, value);
                }
                Thread.SpinWait(10);
            }
        }

        private static HttpRequest Take(int place, object? value)
        {
            Volatile.Write(ref places[place], null);
            return (HttpRequest)value!;
        }
    }
}
