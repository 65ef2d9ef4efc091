using System.Security.Cryptography;
using Engine.Audio;
using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Templates;
using Engine.UI;
using Packer;
using Player.Watch;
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
        if (!OpenMicrophone(options)) return 1;
        using var signals = new QuitSignals();
        LuaManager.UnsafeScripts = options.UnsafeScripts;
        StartupCompilation.Begin(options.DataDir is { } dir ? Path.GetFullPath(dir) : Application.persistentDataPath);
        PlayerData data;
        try { data = PlayerData.Prepare(options); }
        catch (PackException e)
        {
            Console.Error.WriteLine($"Player: the content folder does not pack: {e.Message}");
            return 1;
        }
        // The services, the default font and the start scene with its picture get ready on workers while the
        // window opens; the game is set up once they are.
        var preload = PreloadStartScene();
        LuaManager.WarmUpInBackground();
        LocalServices.filesQuery = options.FilesQuery;
        using (data)
        using (options.Services ? LocalServices.Start(data.ServedFolder(options.Update), Application.persistentDataPath) : null)
        using (watcher = options.Watch && options.Content is { } content && data.PackedContentDir is { } packed ? new ContentWatcher(content, packed) : null)
            return options.Headless ? RunHeadless(options, signals, preload) : RunWindow(options, signals, preload);
    }

    // The start-up sequence only waits for frames to end until the scripts run: those frames need no pacing.
    // A boot that takes longer (the logo video) goes back to the frame rate.
    private static bool BootIsUnderWay() => LuaManager.m_luaEnv is null && Engine.Timing.Time.realtimeSinceStartup < MaxUnpacedBoot;

    private const float MaxUnpacedBoot = 1f;

    // Two workers: the font and the crypto library beside the templates and their pictures.
    private static Task PreloadStartScene() => Task.WhenAll(
        Task.Run(() => Preload("the default font", () =>
        {
            Text.DefaultFont = PlayerData.LoadDefaultFont();
            // The first hash loads the platform's crypto library; the preference checks of the first frames hash.
            MD5.HashData(ReadOnlySpan<byte>.Empty);
        })),
        Task.Run(() => Preload("the start scene", () =>
        {
            // Templates name the shell's components (Main, WindowManager): known by list, no search of the
            // assemblies. Loading those types takes the main thread's time if done there.
            ShellComponentTypes.Register();
            BuiltIn.Load<NodeTemplate>(StartScene.TemplateName)?.PreloadResources();
            BuiltIn.Load<NodeTemplate>(WindowManager.uiRootAsset)?.PreloadResources();
        })));

    private static void Preload(string what, Action load)
    {
        try { load(); }
        catch (Exception e) { Log.Exception(e, $"PLAYER: preloading {what}"); }
    }

    /// <summary>The virtual microphone of --microphone, else the machine's capture device (none when it has no OpenAL).</summary>
    private static bool OpenMicrophone(PlayerOptions options)
    {
        if (options.Microphone is not { } file)
        {
            // Loading the sound library would hold up the window; the first recording waits for it instead.
            Microphone.Backend = PendingMicrophoneBackend.Start(OpenAlMicrophoneBackend.TryCreate);
            return true;
        }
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
    private static ContentWatcher? watcher;

    private static void SetUpGame(GameLoop loop, Task preload)
    {
        preload.Wait();
        ShellComponentTypes.Register(); // does nothing once the preload did it
        watcher?.Attach();
        ScriptExports.AddHostClass(typeof(LocalServices), LocalServicesMembers);
        StartScene.Register(loop);
        loop.Scene.LoadSceneNow(0);
    }

    private static int RunHeadless(PlayerOptions options, QuitSignals signals, Task preload)
    {
        int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        // With a frame count the run is a quick fixed-step check; without one it keeps real time.
        using var host = new HeadlessHost(options.Frames is null ? 0f : 1f / rate)
        {
            SleepMilliseconds = options.Frames is null ? 1000 / rate : 0,
        };
        Screen.width = options.Width;
        Screen.height = options.Height;
        SetUpGame(host.Loop, preload);
        signals.ApplyToLoop();
        host.RunFrames(options.Frames ?? int.MaxValue);
        return Application.QuitCode;
    }

    private static int RunWindow(PlayerOptions options, QuitSignals signals, Task preload)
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
            host.Unpaced = BootIsUnderWay;
            SetUpGame(host.Loop, preload);
            signals.ApplyToLoop();
            host.Run(options.Frames, options.Screenshot);
        }
        return Application.QuitCode;
    }
}
