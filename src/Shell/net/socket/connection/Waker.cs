using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Orv.Sockets
{
    /// <summary>
    /// Lets a connection thread wait for a condition or for a span of the settings' clock, whichever comes first.
    /// Whoever changes what a condition reads calls <see cref="Wake"/> afterwards, so waiters react at once
    /// instead of polling.
    /// </summary>
    internal sealed class Waker(TimeProvider time)
    {
        private readonly object gate = new();

        public void Wake()
        {
            lock (gate) Monitor.PulseAll(gate);
        }

        /// <summary>True when <paramref name="condition"/> holds, false when <paramref name="timeout"/> ran out first.</summary>
        public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
        {
            if (condition()) return true;
            if (timeout == Timeout.InfiniteTimeSpan) return WaitForever(condition);
            return ReferenceEquals(time, TimeProvider.System) ? WaitWall(condition, timeout) : WaitOnTimer(condition, timeout);
        }

        private bool WaitForever(Func<bool> condition)
        {
            lock (gate)
            {
                while (!condition()) Monitor.Wait(gate);
                return true;
            }
        }

        // The system clock needs no timer object: the monitor's own time-out is the wait.
        private bool WaitWall(Func<bool> condition, TimeSpan timeout)
        {
            long start = Stopwatch.GetTimestamp();
            lock (gate)
            {
                while (!condition())
                {
                    var left = timeout - Stopwatch.GetElapsedTime(start);
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(gate, left);
                }
                return true;
            }
        }

        // Any other clock (a stepped one in tests) ends the wait through one of its timers.
        private bool WaitOnTimer(Func<bool> condition, TimeSpan timeout)
        {
            var expired = new StrongBox<bool>();
            using var timer = time.CreateTimer(_ =>
            {
                lock (gate)
                {
                    expired.Value = true;
                    Monitor.PulseAll(gate);
                }
            }, null, timeout, Timeout.InfiniteTimeSpan);
            lock (gate)
            {
                while (!condition())
                {
                    if (expired.Value) return false;
                    Monitor.Wait(gate);
                }
                return true;
            }
        }
    }
}
