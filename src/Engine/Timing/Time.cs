using System.Diagnostics;

namespace Engine.Timing;

/// <summary>The clock of the running game loop. Main thread, except <see cref="realtimeSinceStartup"/>.</summary>
public sealed class Clock
{
    private readonly Stopwatch real = Stopwatch.StartNew();

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 1f / 3f;

    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public float realtimeSinceStartup => (float)real.Elapsed.TotalSeconds;
    public double realtimeSinceStartupAsDouble => real.Elapsed.TotalSeconds;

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
    public static float fixedTime => Clock.fixedTime;
    public static int frameCount => Clock.frameCount;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }
}
