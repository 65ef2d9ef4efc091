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
    private readonly RaylibAudioBackend? audio;
    private readonly Stopwatch clock = new();
    private double lastFrame;
    private int appliedFrameRate = int.MinValue;
    private bool focused = true, minimized;
    private bool disposed;

    public DesktopHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (options.Resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"DESKTOP: a {options.Width}x{options.Height} window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out

        Loop = new GameLoop();
        Renderer = new RaylibRenderer();
        Loop.Renderer = Renderer;
        input = new RaylibInput(Loop.Input.Feed);
        Clipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = Raylib.SetClipboardText;
        audio = options.Audio ? OpenAudio() : null;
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
        FollowWindow();
        PaceFrames();
        input.Poll();
        double now = clock.Elapsed.TotalSeconds;
        float delta = (float)(now - lastFrame);
        lastFrame = now;
        Loop.RunFrame(delta);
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

    // raylib waits out the rest of each frame in EndDrawing; a rate of 0 or less runs unpaced.
    private void PaceFrames()
    {
        int rate = Unpaced?.Invoke() == true ? 0 : Application.targetFrameRate;
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(Math.Max(0, rate));
    }

    private static RaylibAudioBackend? OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("DESKTOP: no sound device; sound stays silent (and keeps its timing)");
            return null;
        }
        var backend = new RaylibAudioBackend();
        AudioDevice.Backend = backend;
        return backend;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Loop.SendQuit();
        Loop.Shutdown();
        Renderer.Dispose();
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
