using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using Packer;

namespace Player.Watch;

/// <summary>
/// Live reload for <c>--watch</c>: when a script or bundle source of the content folder changes, the content is
/// packed again into the folder the game runs from and the game restarts in place, in the same window. Content
/// that does not pack (a script with a syntax error) is logged with its file and line and the game runs on as it is.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>Changes closer together than this are packed once: editors write a file in several steps.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(150);

    private static readonly string[] watched = [StartupScripts.Folder, ContentBundle.Folder, ResourceFiles.Folder, PackSettings.FileName];

    private readonly string contentDir;
    private readonly string packedDir;
    private readonly FileSystemWatcher watcher;
    private readonly Stopwatch sinceChange = new();
    private readonly object sync = new();
    private bool pending;

    public ContentWatcher(string contentDir, string packedDir)
    {
        this.contentDir = Path.GetFullPath(contentDir);
        this.packedDir = packedDir;
        watcher = new FileSystemWatcher(this.contentDir) { IncludeSubdirectories = true };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Deleted += OnChange;
        watcher.Renamed += OnChange;
        watcher.EnableRaisingEvents = true;
        AppManager.clearResource = true;
        Log.Info($"WATCH: watching {this.contentDir}");
    }

    /// <summary>A node that survives scene loads polls the watcher every frame. Main thread, before scene 0 loads.</summary>
    public void Attach()
    {
        var node = new Node("ContentWatcher");
        Node.DontDestroyOnLoad(node);
        node.AddComponent<ContentWatcherHook>().Watcher = this;
    }

    /// <summary>Packs and restarts once the changes have settled. Main thread, once per frame.</summary>
    public void Poll(GameLoop loop)
    {
        lock (sync)
        {
            if (!pending || sinceChange.Elapsed < Settle) return;
            pending = false;
        }
        PackResult packed;
        try { packed = ContentPacker.Pack(contentDir, packedDir); }
        catch (PackException e)
        {
            Log.Error($"WATCH: {e.Message}; the running game stays as it is");
            return;
        }
        Log.Info($"WATCH: packed {packed.Bundles.Count} bundles again; restarting the game");
        Restart(loop);
    }

    // Managers and the UI root go too, so that the scripts run in a new Lua environment from the new bundles.
    private static void Restart(GameLoop loop)
    {
        if (ManagerCenter.m_KernelObj is { } kernel && EngineObject.IsValid(kernel)) EngineObject.Destroy(kernel);
        if (WindowManager.mIns is { } ui && EngineObject.IsValid(ui)) EngineObject.Destroy(ui.node);
        // Downloads kept from an earlier run would win over the content being edited.
        AppManager.clearResource = true;
        loop.Scene.LoadScene(0);
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        var relative = Path.GetRelativePath(contentDir, e.FullPath).Replace('\\', '/');
        string first = relative.Split('/')[0];
        if (!watched.Contains(first) || relative.Split('/').Any(p => p.StartsWith('.'))) return;
        lock (sync)
        {
            pending = true;
            sinceChange.Restart();
        }
    }

    public void Dispose() => watcher.Dispose();
}

/// <summary>Polls the watcher every frame from a node that survives scene loads.</summary>
public sealed class ContentWatcherHook : Behaviour
{
    public ContentWatcher? Watcher { get; set; }

    protected override void Update() => Watcher?.Poll(GameLoop.Current);
}
