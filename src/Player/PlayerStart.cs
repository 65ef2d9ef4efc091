using Engine.Audio;
using Engine.Desktop;
using Engine.Device;
using Engine.Logging;
using Engine.Templates;
using Engine.UI;
using Packer;
using Player.Watch;
using BuiltIn = Engine.Resources.Resources;

namespace Player;

/// <summary>
/// What the Player gets ready while the main thread opens the window: the start-up compilation profile, the data
/// folders with the log, the microphone, then the local services, the content watcher, the start scene with its
/// picture, the default font and the script exports on workers of their own. Disposing waits for the start and
/// releases what it made.
/// </summary>
internal sealed class PlayerStart : IDisposable
{
    private readonly Task<Ready> making;

    private PlayerStart(Task<Ready> making) => this.making = making;

    /// <summary>What the game is set up with; <see cref="Preload"/> ends once the start scene and the font are loaded.</summary>
    public sealed record Ready(PlayerData Data, LocalServices? Services, ContentWatcher? Watcher, Task Preload) : IDisposable
    {
        public void Dispose()
        {
            Watcher?.Dispose();
            Services?.Dispose();
            Data.Dispose();
        }
    }

    /// <summary>Starts getting ready on a thread of its own.</summary>
    public static PlayerStart Begin(PlayerOptions options) =>
        new(Task.Factory.StartNew(() => Make(options), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>Waits until ready; null, with the reason printed, when the content folder does not pack.</summary>
    public Ready? Wait()
    {
        try { return making.GetAwaiter().GetResult(); }
        catch (PackException e)
        {
            Console.Error.WriteLine($"Player: the content folder does not pack: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
        if (making.IsCompletedSuccessfully) making.Result.Dispose();
    }

    private static Ready Make(PlayerOptions options)
    {
        StartupCompilation.Begin(options.DataDir is { } dir ? Path.GetFullPath(dir) : Application.persistentDataPath);
        // The capture library loads when a script first lists or opens a microphone.
        if (options.Microphone is null) Microphone.Backend = new DeferredMicrophoneBackend(OpenAlMicrophoneBackend.TryCreate);
        var data = PlayerData.Prepare(options);
        var preload = PreloadStartScene();
        LuaManager.WarmUpInBackground();
        LocalServices? services = null;
        try
        {
            services = options.Services ? LocalServices.StartProcess(data.ServedFolder(options.Update), Application.persistentDataPath) : null;
            var watcher = options.Watch && options.Content is { } content && data.PackedContentDir is { } packed ? new ContentWatcher(content, packed) : null;
            return new Ready(data, services, watcher, preload);
        }
        catch
        {
            services?.Dispose();
            data.Dispose();
            throw;
        }
    }

    // Two workers: the font beside the templates and their pictures.
    private static Task PreloadStartScene() => Task.WhenAll(
        Task.Run(() => Preload("the default font", () => Text.DefaultFont = PlayerData.LoadDefaultFont())),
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
}
