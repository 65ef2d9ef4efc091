using System.Collections.Concurrent;
using Engine.Logging;
using Microsoft.Extensions.Time.Testing;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

/// <summary>Collects engine log lines with every logger level switched on; restores the switches.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly bool toConsole = Log.ToConsole;

    public LogCapture()
    {
        Log.ToConsole = false;
        OrvLogger.enableMsg = OrvLogger.enableWarning = OrvLogger.enableError = true;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Lines => lines.ToArray();

    public int Count(string text) => lines.Count(l => l == text);

    public bool Has(string text) => lines.Contains(text);

    private void OnWritten(LogLevel level, string text) => lines.Enqueue(text);

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = toConsole;
        OrvLogger.enableMsg = OrvLogger.enableWarning = OrvLogger.enableError = false;
    }
}

public static class Wait
{
    /// <summary>Spins, then sleeps, until the condition holds; false when the time ran out.</summary>
    // Generous: the limit only matters when a test fails, and CI runs the test assemblies side by side.
    public static bool Until(Func<bool> condition, int timeoutMs = 15000) => SpinWait.SpinUntil(condition, timeoutMs);

    /// <summary>Waits until no attempt and no connection thread of the template runs: after that nothing more is reported.</summary>
    internal static void ForQuiet(OrvSocketTemplate template) =>
        Assert.True(Until(() => template.IsQuiet), "the connection's threads are still running");
}

/// <summary>A clock that moves only when a test steps it, and tells how many of its timers are waiting.</summary>
public sealed class SteppedClock : FakeTimeProvider
{
    private int waiting;

    /// <summary>Timers created and not yet fired or disposed: threads that wait on this clock.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new CountedTimer(this);
        timer.Inner = base.CreateTimer(s => { timer.Done(); callback(s); }, state, dueTime, period);
        // Counted once it is on the clock: a test that steps as soon as a timer waits must not step before it is due from now.
        Interlocked.Increment(ref waiting);
        return timer;
    }

    /// <summary>Waits until at least <paramref name="count"/> timers wait, then steps the clock by <paramref name="step"/>.</summary>
    public void StepWhenWaiting(TimeSpan step, int count = 1)
    {
        Assert.True(Wait.Until(() => Waiting >= count), $"{Waiting} timers wait, {count} expected");
        Advance(step);
    }

    private sealed class CountedTimer(SteppedClock clock) : ITimer
    {
        private int done;
        public ITimer? Inner;

        public void Done()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref clock.waiting);
        }

        public bool Change(TimeSpan dueTime, TimeSpan period) => Inner!.Change(dueTime, period);

        public void Dispose()
        {
            Done();
            Inner!.Dispose();
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
