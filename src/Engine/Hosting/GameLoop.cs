using Engine.Logging;
using Engine.Input;
using Engine.Routines;
using Engine.Scene;
using Engine.Threading;
using Engine.Timing;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>Draws a frame; the headless host's draws nothing.</summary>
public interface IRenderer
{
    void Render(GameLoop loop);
}

public sealed class NullRenderer : IRenderer
{
    public void Render(GameLoop loop) { }
}

/// <summary>
/// Runs frames in the engine's fixed order: clock, input, main-thread queue, fixed steps, pointer events,
/// start and update, routines, tweens, late update, layout, rendering, end-of-frame routines, destruction.
/// One loop is current per process; hosts create it and drive <see cref="RunFrame"/> on the main thread.
/// </summary>
public sealed class GameLoop
{
    private static GameLoop? current;

    public static GameLoop Current => current ?? throw new InvalidOperationException("No game loop is running; create a host first");
    public static bool HasCurrent => current is not null;

    /// <param name="realTime">Where real time comes from; the system's clock when null.</param>
    public GameLoop(TimeProvider? realTime = null)
    {
        Clock = new Clock(realTime);
        current = this;
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        Application.ResetQuitFlagForNewLoop();
    }

    public Clock Clock { get; }
    public SceneGraph Scene { get; } = new();
    public InputSystem Input { get; } = new();
    internal BehaviourSet Behaviours { get; } = new();
    internal RoutineScheduler Routines { get; } = new();
    internal InvokeScheduler Invokes { get; } = new();
    private readonly Prefs.FrameSaver prefsSaver = new();

    public IRenderer Renderer { get; set; } = new NullRenderer();

    /// <summary>Step 5: the UI event system delivers pointer events.</summary>
    public event Action? PointerEventsStage;
    /// <summary>Step 7b: animators and clip animations advance, after the behaviours' update.</summary>
    public event Action? AnimationStage;
    /// <summary>Step 8: the tween engine advances.</summary>
    public event Action? TweenStage;
    /// <summary>Step 10: dirty UI is laid out and rebuilt.</summary>
    public event Action? LayoutStage;

    public int RunningBehaviourCount => Behaviours.Count;
    public int RoutineCount => Routines.Count;

    /// <summary>Runs one frame with <paramref name="unscaledDelta"/> seconds since the last one.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Clock.Advance(unscaledDelta);
        Input.Update();
        MainThread.Drain();

        int fixedSteps = Clock.TakeFixedSteps();
        for (int i = 0; i < fixedSteps; i++)
        {
            Behaviours.ForEach(b => b.RunFixedUpdate());
            Routines.Resume(Routine.Stage.FixedStep, Clock.time, Clock.realtimeSinceStartup, Clock.frameCount);
        }

        RunStage(PointerEventsStage, "pointer events");

        Behaviours.ForEach(b => b.RunStart());
        Behaviours.ForEach(b => { if (b.Started) b.RunUpdate(); });

        Routines.Resume(Routine.Stage.Frame, Clock.time, Clock.realtimeSinceStartup, Clock.frameCount);
        Invokes.Run(Clock.time);

        RunStage(AnimationStage, "animation");
        RunStage(TweenStage, "tween");

        Behaviours.ForEach(b => { if (b.Started) b.RunLateUpdate(); });

        RunStage(LayoutStage, "layout");

        Renderer.Render(this);

        Routines.Resume(Routine.Stage.EndOfFrame, Clock.time, Clock.realtimeSinceStartup, Clock.frameCount);

        Scene.EndOfFrame(Clock.time);

        prefsSaver.EndOfFrame(Clock.unscaledTime);
    }

    // A stage that fails on content it did not expect is logged, and the rest of the frame (rendering, the
    // end-of-frame routines, destruction) still runs: an exception out of the frame would end the program.
    private static void RunStage(Action? stage, string name)
    {
        try
        {
            stage?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"LOOP: the {name} stage failed");
        }
    }

    /// <summary>Tells every running behaviour that the application was paused or resumed; a pause saves the preferences.</summary>
    public void SendPause(bool paused)
    {
        Behaviours.ForEach(b => b.RunPause(paused));
        // A paused app may be ended without another frame.
        if (paused) Prefs.Prefs.Save();
    }

    public void SendFocus(bool focused)
    {
        Application.SetFocused(focused);
        Behaviours.ForEach(b => b.RunFocus(focused));
    }

    /// <summary>Tells every running behaviour that the application quits, then saves the preferences they wrote.</summary>
    public void SendQuit()
    {
        Behaviours.ForEach(b => b.RunQuit());
        Prefs.Prefs.Save();
    }

    /// <summary>Destroys everything; the loop stays current but empty.</summary>
    public void Shutdown()
    {
        Routines.Clear();
        Invokes.Clear();
        Scene.Clear();
        Behaviours.Clear();
    }
}
