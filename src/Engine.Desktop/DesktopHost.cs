using System.Diagnostics;
using Engine.Audio;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a raylib window: the screen size follows the window, the mouse is touch 0, Escape is the
/// back key, the clipboard is the window's, sound plays on the device when there is one (silently and with the
/// same timing when there is none), and frames are paced at <see cref="Application.targetFrameRate"/>.
/// Create, run and dispose it on the main thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly RaylibInput input;
    // Made once: the pacer polls through it every frame.
    private readonly Action pollInput;
    private readonly RaylibAudioBackend? audio;
    private readonly Stopwatch clock = new();
    private readonly FramePacer pacer;
    private double lastFrame;
    private bool unpacedNow;
    private readonly DrawPacing drawPacing = new();
    private bool focused = true, minimized;
    private bool disposed;

    /// <summary>The smallest window a user can resize to, in pixels.</summary>
    public const int MinimumWidth = 320, MinimumHeight = 180;

    public DesktopHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (OperatingSystem.IsLinux() && !X11.DisplayProbe.ServerMayAnswer(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException($"DESKTOP: a {options.Width}x{options.Height} window could not be opened: no X display (is DISPLAY set to a running X server?)");
        // The sound device opens beside the window: finding out that there is none takes milliseconds too.
        var audioOpening = options.Audio && SoundProbe.DeviceMayOpen() ? Task.Run(Raylib.InitAudioDevice) : null;
        if (!OpenWindow(options))
        {
            if (audioOpening is not null) CloseAudio(audioOpening);
            throw new InvalidOperationException($"DESKTOP: a {options.Width}x{options.Height} window could not be opened (is there a display?)");
        }
        if (options.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        // A resized window never collapses: the UI scales and converts by the screen size.
        if (options.Resizable) Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);

        Loop = new GameLoop();
        Renderer = new RaylibRenderer();
        Loop.Renderer = Renderer;
        input = new RaylibInput(Loop.Input.Feed, options.RawButtons);
        pollInput = input.Poll;
        pacer = FramePacer.RealTime(options.PollInterval);
        Raylib.SetTargetFPS(0); // the pacer waits, polling input meanwhile
        Clipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = Raylib.SetClipboardText;
        audio = options.Audio ? OpenedAudio(audioOpening) : null;
        FollowWindow();
        Log.Info($"DESKTOP: window {Screen.width}x{Screen.height} open");
    }

    public GameLoop Loop { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>
    /// While this answers true, frames run without waiting for the frame rate (a boot with nothing to wait for).
    /// Asked on the main thread before each frame; <see cref="Application.targetFrameRate"/> itself is left alone.
    /// </summary>
    public Func<bool>? Unpaced { get; set; }

    /// <summary>
    /// Runs frames until the window closes, the application quits or <paramref name="maxFrames"/> have run.
    /// With <paramref name="screenshotPath"/>, the last frame is written there as a PNG. Returns the frames run.
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        int frames = 0;
        bool captured = false;
        clock.Start();
        while (!Raylib.WindowShouldClose() && !Application.quitRequested && (maxFrames is not int max || frames < max))
        {
            if (screenshotPath is not null && maxFrames is int last && frames == last - 1)
            {
                Renderer.CapturePath = screenshotPath;
                captured = true;
            }
            Step();
            frames++;
        }
        if (screenshotPath is not null && !captured)
        {
            // Stopped by the window or the game: draw the final state once more to keep it.
            Renderer.CapturePath = screenshotPath;
            Renderer.Render(Loop);
        }
        return frames;
    }

    /// <summary>Runs one frame: window state, input, the engine's frame, then sound housekeeping.</summary>
    public void Step()
    {
        clock.Start(); // frames stepped one by one, without Run, keep real time too
        FollowWindow();
        ReadInput();
        double now = clock.Elapsed.TotalSeconds;
        float delta = (float)(now - lastFrame);
        lastFrame = now;
        Renderer.Draws = drawPacing.Draws(now, unpacedNow);
        Loop.RunFrame(delta);
        if (Renderer.Draws) drawPacing.Presented(clock.Elapsed.TotalSeconds);
        audio?.Update();
    }

    private void FollowWindow()
    {
        Screen.width = Raylib.GetScreenWidth();
        Screen.height = Raylib.GetScreenHeight();
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Loop.SendFocus(focused);
        }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Loop.SendPause(minimized);
        }
    }

    /// <summary>Polls made while waiting for the last frame (the frame's own poll is in the renderer's end of drawing).</summary>
    public int PollsLastFrame { get; private set; }

    /// <summary>Whether every pointer button press and release is read, however short.</summary>
    public bool ReadsRawButtons => input.ReadsRawButtons;

    // The last frame's own event poll is recorded first, then the rest of the frame is waited out (at
    // Application.targetFrameRate; 0 or less runs unpaced) with polls that record every change.
    private void ReadInput()
    {
        input.Collect();
        // Unpaced frames (the boot, until the scripts run) wait for nothing but still record every change.
        unpacedNow = Unpaced?.Invoke() == true;
        int rate = unpacedNow ? 0 : Application.targetFrameRate;
        PollsLastFrame = pacer.Wait(rate, pollInput);
    }

    private const int WindowAttempts = 3;

    // A window that another program's window creation on the same X server made fail is asked for again.
    private static bool OpenWindow(DesktopOptions options)
    {
        for (int attempt = 1; ; attempt++)
        {
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (Raylib.IsWindowReady()) return true;
            if (attempt == WindowAttempts) return false;
            Log.Warning($"DESKTOP: the {options.Width}x{options.Height} window did not open (attempt {attempt} of {WindowAttempts}); trying again");
            Thread.Sleep(50 * attempt);
        }
    }

    private static RaylibAudioBackend? OpenedAudio(Task? opening)
    {
        opening?.Wait();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("DESKTOP: no sound device; sound stays silent (and keeps its timing)");
            return null;
        }
        var backend = new RaylibAudioBackend();
        AudioDevice.Backend = backend;
        return backend;
    }

    private static void CloseAudio(Task opening)
    {
        opening.Wait();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Loop.SendQuit();
        Loop.Shutdown();
        Renderer.Dispose();
        input.Dispose();
        if (audio is not null)
        {
            AudioDevice.Backend = NullAudioBackend.Instance;
            audio.Dispose();
            Raylib.CloseAudioDevice();
        }
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        Raylib.CloseWindow();
    }
}
