using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Assets;
using Engine.UI;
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
        string? packedContent = null;
        try
        {
            string updateFolder;
            try { (packedContent, updateFolder) = Prepare(options); }
            catch (PackException e)
            {
                Console.Error.WriteLine($"Player: the content folder does not pack: {e.Message}");
                return 1;
            }
            using var services = options.Services ? LocalServices.Start(updateFolder, Application.persistentDataPath) : null;
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            Log.CloseFile();
            if (packedContent is not null) TryDelete(packedContent);
        }
    }

    /// <summary>
    /// Sets the data folders: the packaged data is the sample's (packed next to the program by the build) or the
    /// given content folder packed now into a temporary folder. Returns that folder (to delete) and the update folder.
    /// </summary>
    private static (string? packedContent, string updateFolder) Prepare(PlayerOptions options)
    {
        if (options.DataDir is { } dir) Application.persistentDataPath = Path.GetFullPath(dir);
        Directory.CreateDirectory(Application.persistentDataPath);
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "logs", "player.log"));

        string baseDir = AppContext.BaseDirectory;
        string? packed = null;
        PackResult? result = null;
        if (options.Content is { } content)
        {
            packed = Directory.CreateTempSubdirectory("player-content-").FullName;
            result = ContentPacker.Pack(Path.GetFullPath(content), packed);
        }
        Application.streamingAssetsPath = result?.PackagedDir ?? Path.Combine(baseDir, ContentPacker.PackagedFolder);
        // The content's own built-in resources come first; the Player's start scene and UI root fill in the rest.
        BuiltIn.SetRoots(result?.ResourcesDir ?? Path.Combine(baseDir, "resources"), BuiltInFolder);
        Text.DefaultFont = LoadDefaultFont();
        return (packed, result?.UpdateDir ?? Path.Combine(baseDir, ContentPacker.UpdateFolder));
    }

    /// <summary>The packaged Latin and CJK font labels use when they name none.</summary>
    private static Font? LoadDefaultFont()
    {
        var path = Path.Combine(Application.streamingAssetsPath, "fonts", "wqy-microhei.ttf");
        if (!File.Exists(path)) path = Path.Combine(AppContext.BaseDirectory, ContentPacker.PackagedFolder, "fonts", "wqy-microhei.ttf");
        if (!File.Exists(path))
        {
            Log.Warning($"PLAYER: no default font at {path}; labels without a font stay empty");
            return null;
        }
        return new Font("wqy-microhei", File.ReadAllBytes(path));
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException e) { Log.Warning($"PLAYER: could not remove {folder}: {e.Message}"); }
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

    private static int RunHeadless(PlayerOptions options)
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
        host.RunFrames(options.Frames ?? int.MaxValue);
        return Application.QuitCode;
    }

    private static int RunWindow(PlayerOptions options)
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
            host.Run(options.Frames, options.Screenshot);
        }
        return Application.QuitCode;
    }
}
