using Orv.Tools;
using Time = Engine.Timing.Time;

// Game time, its scale and pause as the scripts see them, and the wall clock.
public static partial class CUtil
{
    private static float timescale = 1f;
    private static bool bpause;

    /// <summary>The scripts' time scale; a new value applies at once, even while paused (which then still reads true).</summary>
    public static float TimeScale
    {
        get => timescale;
        set
        {
            if (value == timescale) return;
            timescale = value;
            Time.timeScale = value;
        }
    }

    /// <summary>Pausing stops game time; resuming brings back the stored time scale.</summary>
    public static bool Paused
    {
        get => bpause;
        set
        {
            if (value == bpause) return;
            bpause = value;
            Time.timeScale = value ? 0f : timescale;
        }
    }

    /// <summary>Milliseconds since 1970-01-01 UTC; any thread.</summary>
    public static long currentTimeMillis => OrvUtil.currentTimeMillis;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public static float currentStelmTimeSec => Time.time;

    /// <summary>Forgets the scripts' time choices (a new game loop starts at scale 1, running).</summary>
    internal static void ResetTime() => (timescale, bpause) = (1f, false);
}
