namespace Engine.Timing;

/// <summary>
/// The clock of the running game loop. Main thread, except <see cref="RealTime"/> and <see cref="realtimeSinceStartup"/>,
/// which any thread may read.
/// </summary>
public sealed class Clock
{
    // The provider and the moment real time started, swapped together so that other threads never see half a change.
    private sealed record RealStart(TimeProvider Provider, long Timestamp);

    private volatile RealStart real = new(TimeProvider.System, TimeProvider.System.GetTimestamp());

    public Clock(TimeProvider? realTime = null)
    {
        if (realTime is not null) RealTime = realTime;
    }

    /// <summary>
    /// Where real time comes from: the system's clock, or one that a test steps. Setting it starts real time again
    /// from zero. Waits on real time and anything else that measures wall-clock time read it.
    /// </summary>
    public TimeProvider RealTime
    {
        get => real.Provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            real = new RealStart(value, value.GetTimestamp());
        }
    }

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;

    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public double realtimeSinceStartupAsDouble
    {
        get
        {
            var start = real;
            return start.Provider.GetElapsedTime(start.Timestamp).TotalSeconds;
        }
    }

    /// <summary>Step 1 of a frame: advance by an unscaled delta in seconds.</summary>
    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        float clamped = Math.Min(unscaledDelta, maximumDeltaTime);
        deltaTime = clamped * Math.Max(0f, timeScale);
        time += deltaTime;
        frameCount++;
    }

    /// <summary>Number of fixed steps due now; advances the fixed clock by them.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (fixedTime + fixedDeltaTime <= time + 1e-6f && steps < 50)
        {
            fixedTime += fixedDeltaTime;
            steps++;
        }
        if (steps == 50) fixedTime = time;
        return steps;
    }
}

/// <summary>Static view of the current game loop's clock.</summary>
public static class Time
{
    private static Clock Clock => Hosting.GameLoop.Current.Clock;

    public static float time => Clock.time;
    public static float deltaTime => Clock.deltaTime;
    public static float unscaledTime => Clock.unscaledTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;

    /// <summary>
    /// The current loop's source of real time, or the system's clock when no loop runs. Any thread: wall-clock
    /// time-outs measured with it (the network layer's, say) are stepped with the frames in tests.
    /// </summary>
    public static TimeProvider realTime => Hosting.GameLoop.HasCurrent ? Clock.RealTime : TimeProvider.System;
    public static float fixedTime => Clock.fixedTime;
    public static int frameCount => Clock.frameCount;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }
}
