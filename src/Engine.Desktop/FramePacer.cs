namespace Engine.Desktop;

/// <summary>
/// Holds frames to a rate and polls the window's events while it waits, so that input is read several times a
/// frame rather than once. A frame that ran over a whole period late starts the schedule anew instead of rushing
/// the next ones. Main thread.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> clock;
    private readonly Action<double> sleep;
    private double due = double.NegativeInfinity;

    /// <param name="clock">Seconds from any fixed point.</param>
    /// <param name="sleep">Sleeps about that many seconds.</param>
    /// <param name="pollInterval">Seconds between two polls while waiting.</param>
    public FramePacer(Func<double> clock, Action<double> sleep, double pollInterval)
    {
        if (!(pollInterval > 0)) throw new ArgumentOutOfRangeException(nameof(pollInterval), pollInterval, "expected a poll interval above 0 seconds");
        this.clock = clock;
        this.sleep = sleep;
        PollInterval = pollInterval;
    }

    /// <summary>A pacer on the real clock.</summary>
    public static FramePacer RealTime(double pollInterval)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Whole milliseconds, rounded up: a shorter sleep only spins, and the schedule keeps the average rate.
        return new FramePacer(() => clock.Elapsed.TotalSeconds, s => Thread.Sleep((int)Math.Ceiling(s * 1000)), pollInterval);
    }

    /// <summary>Seconds between two polls while waiting.</summary>
    public double PollInterval { get; }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="frameRate"/> frames a second (0 or less: no wait),
    /// calling <paramref name="poll"/> every <see cref="PollInterval"/> meanwhile. Returns the polls made.
    /// </summary>
    public int Wait(int frameRate, Action poll)
    {
        double now = clock();
        if (frameRate <= 0)
        {
            due = now;
            return 0;
        }
        double period = 1.0 / frameRate;
        if (due < now - period) due = now;
        int polls = 0;
        while (now < due)
        {
            sleep(Math.Min(PollInterval, due - now));
            poll();
            polls++;
            now = clock();
        }
        due += period;
        return polls;
    }
}
