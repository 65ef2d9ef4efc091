using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Steps frames with a chosen delta and no window. Tests and tools use it to run the real engine and shell
/// for N frames or until a condition holds; touches and keys are injected through <see cref="Input"/>, the same
/// ordered queue the desktop window feeds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="frameDelta">Seconds per frame; zero or less steps with the real time elapsed.</param>
    /// <param name="realTime">Where the loop's real time comes from; the system's clock when null.</param>
    /// <param name="stepRealTime">
    /// Moves <paramref name="realTime"/> on by each fixed frame's delta before the frame runs, so that real time
    /// advances with the frames instead of the wall clock (a fake time provider's advance, in tests).
    /// </param>
    public HeadlessHost(float frameDelta = 1f / 60f, TimeProvider? realTime = null, Action<TimeSpan>? stepRealTime = null)
    {
        FrameDelta = frameDelta;
        this.stepRealTime = stepRealTime;
        Loop = new GameLoop(realTime) { Renderer = Renderer };
    }

    private readonly Action<TimeSpan>? stepRealTime;

    /// <summary>Builds every frame's draw list, as a window would, without drawing it.</summary>
    public Rendering.HeadlessRenderer Renderer { get; } = new();

    public GameLoop Loop { get; }

    /// <summary>Seconds per frame; zero or less steps with the real time elapsed.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Sleep this long between frames when running with real time (tools).</summary>
    public int SleepMilliseconds { get; set; }

    public InputQueue Input => Loop.Input.Feed;

    private double lastReal;

    public void Step()
    {
        float delta = FrameDelta;
        if (delta <= 0)
        {
            double now = Loop.Clock.realtimeSinceStartupAsDouble;
            delta = (float)(now - lastReal);
            lastReal = now;
        }
        else stepRealTime?.Invoke(TimeSpan.FromSeconds(delta));
        Loop.RunFrame(delta);
        if (SleepMilliseconds > 0) Thread.Sleep(SleepMilliseconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the application asked to quit.</summary>
    public int RunFrames(int frames)
    {
        int i = 0;
        for (; i < frames && !Device.Application.quitRequested; i++) Step();
        return i;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds or the real-time limit passes (for work on other threads).</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan realTimeLimit, int sleepMs = 1)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < realTimeLimit)
        {
            if (condition()) return true;
            Step();
            if (sleepMs > 0) Thread.Sleep(sleepMs);
        }
        return condition();
    }

    /// <summary>A tap: press in one frame, release before the next.</summary>
    public void Tap(Vector2 position, int finger = 0)
    {
        Input.PointerDown(finger, position);
        Step();
        Input.PointerUp(finger, position);
        Step();
    }

    public void Dispose()
    {
        Loop.SendQuit();
        Loop.Shutdown();
        // The loop stays current after this; a stepped clock must not stop real time for whatever runs next.
        Loop.Clock.RealTime = TimeProvider.System;
    }
}
