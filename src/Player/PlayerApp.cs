using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Packer;
using BuiltIn = Engine.Resources.Resources;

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
        using var signals = new QuitSignals();
        LuaManager.UnsafeScripts = options.UnsafeScripts;
        PlayerData data;
        try { data = PlayerData.Prepare(options); }
        catch (PackException e)
        {
            Console.Error.WriteLine($"Player: the content folder does not pack: {e.Message}");
            return 1;
        }
        using (data)
        using (options.Services ? LocalServices.Start(data.UpdateFolder, Application.persistentDataPath) : null)
            return options.Headless ? RunHeadless(options, signals) : RunWindow(options, signals);
    }

    /// <summary>Where the game is set up: scene 0 registered, then loaded.</summary>
    private static void SetUpGame(GameLoop loop)
    {
        // Templates name the shell's components (Main, WindowManager); make sure their assembly is loaded.
        _ = typeof(ManagerCenter).Assembly;
        ScriptExports.AddHostClass(typeof(LocalServices), ["httpBase", "filesBase", "tcpHost", "tcpPort"]);
        StartScene.Register(loop);
        loop.Scene.LoadSceneNow(0);
    }

    private static int RunHeadless(PlayerOptions options, QuitSignals signals)
    {
        int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        // With a frame count the run is a quick fixed-step check; without one it keeps real time.
        using var host = new HeadlessHost(options.Frames is null ? 0f : 1f / rate)
        {
            SleepMilliseconds = options.Frames is null ? 1000 / rate : 0,
        };
        Screen.width = options.Width;
        Screen.height = options.Height;
        SetUpGame(host.Loop);
        signals.ApplyToLoop();
        host.RunFrames(options.Frames ?? int.MaxValue);
        return Application.QuitCode;
    }

    private static int RunWindow(PlayerOptions options, QuitSignals signals)
    {
        DesktopHost host;
        try { host = new DesktopHost(new DesktopOptions { Width = options.Width, Height = options.Height, Title = "Shell" }); }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using (host)
        {
            SetUpGame(host.Loop);
            signals.ApplyToLoop();
            host.Run(options.Frames, options.Screenshot);
        }
        return Application.QuitCode;
    }
}
