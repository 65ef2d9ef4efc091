using Engine.Audio;
using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace Player;

/// <summary>Runs the Player: reads the options, prepares the application, sets up the game and drives a host.</summary>
public static class PlayerApp
{
    /// <summary>Folder of the Player's built-in resources, beside the program.</summary>
    public static string BuiltInFolder => Path.Combine(AppContext.BaseDirectory, "builtin");

    /// <summary>Runs with the command line; returns the exit code (2 for a bad command line).</summary>
    public static int Run(string[] args)
    {
        PlayerOptions options;
        try { options = PlayerOptions.Parse(args); }
        catch (PlayerOptionsException e)
        {
            Console.Error.WriteLine($"Player: {e.Message}");
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        if (!OpenMicrophone(options)) return 1;
        using var signals = new QuitSignals();
        LuaManager.UnsafeScripts = options.UnsafeScripts;
        LocalServices.filesQuery = options.FilesQuery;
        // The data folders, the services, the default font and the start scene get ready on workers while the
        // window opens; the game is set up once they are.
        using var start = PlayerStart.Begin(options);
        return options.Headless ? RunHeadless(options, signals, start) : RunWindow(options, signals, start);
    }

    // The start-up sequence only waits for frames to end until the scripts run: those frames need no pacing.
    // A boot that takes longer (the logo video) goes back to the frame rate.
    // The start-up compilation record ends with it.
    private static bool BootIsUnderWay()
    {
        if (LuaManager.m_luaEnv is null && Engine.Timing.Time.realtimeSinceStartup < MaxUnpacedBoot) return true;
        StartupCompilation.End();
        return false;
    }

    private const float MaxUnpacedBoot = 1f;

    /// <summary>The virtual microphone of --microphone (the machine's capture device opens with the rest of the start).</summary>
    private static bool OpenMicrophone(PlayerOptions options)
    {
        if (options.Microphone is not { } file) return true;
        try
        {
            Microphone.Backend = WavFileMicrophone.FromFile(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Player: --microphone expects a readable WAV file: {e.Message}");
            return false;
        }
    }

    /// <summary>What the scripts see of <see cref="LocalServices"/>.</summary>
    public static readonly string[] LocalServicesMembers = ["httpBase", "filesBase", "filesQuery", "tcpHost", "tcpPort"];

    /// <summary>Where the game is set up: scene 0 registered, then loaded.</summary>
    private static void SetUpGame(GameLoop loop, PlayerStart.Ready ready)
    {
        ready.Preload.Wait();
        ShellComponentTypes.Register(); // does nothing once the preload did it
        ready.Watcher?.Attach();
        ScriptExports.AddHostClass(typeof(LocalServices), LocalServicesMembers);
        StartScene.Register(loop);
        loop.Scene.LoadSceneNow(0);
    }

    private static int RunHeadless(PlayerOptions options, QuitSignals signals, PlayerStart start)
    {
        int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        // With a frame count the run is a quick fixed-step check; without one it keeps real time.
        using var host = new HeadlessHost(options.Frames is null ? 0f : 1f / rate)
        {
            SleepMilliseconds = options.Frames is null ? 1000 / rate : 0,
        };
        Screen.width = options.Width;
        Screen.height = options.Height;
        if (start.Wait() is not { } ready) return 1;
        SetUpGame(host.Loop, ready);
        signals.ApplyToLoop();
        host.RunFrames(options.Frames ?? int.MaxValue);
        return Application.QuitCode;
    }

    private static int RunWindow(PlayerOptions options, QuitSignals signals, PlayerStart start)
    {
        DesktopHost host;
        try { host = new DesktopHost(new DesktopOptions { Width = options.Width, Height = options.Height, Title = "Shell" }); }
        catch (InvalidOperationException e)
        {
            start.Wait(); // the log file is open once the start is ready
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            if (start.Wait() is not { } ready) return 1;
            host.Unpaced = BootIsUnderWay;
            SetUpGame(host.Loop, ready);
            signals.ApplyToLoop();
            host.Run(options.Frames, options.Screenshot);
        }
        return Application.QuitCode;
    }
}
