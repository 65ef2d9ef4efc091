/*
 * Sets up and tears down the global state that a bundle test needs: application paths, logger
 * switches, cached paths and open bundles. The constructor packs the content, points the paths at
 * it, starts the host and launches the manager; tests then step frames and inspect the collected
 * log. Because this state is static, two instances must not be alive at once.
 */
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Orv.Tools;
using Shell.Tests.Packer;

namespace Shell.Tests.Assets;

/// <summary>
/// A headless engine whose packaged data folder is a Packer-made pack, with the asset manager registered, every
/// bundle closed and the logger's switches on. Restores the paths and switches when disposed.
/// </summary>
internal sealed class PackedGame : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these are the values from before any
    /// change.
    /// </summary>
    private readonly (string, string, string, bool, bool) saved =
        (Application.dataPath, Application.streamingAssetsPath, Application.persistentDataPath, OrvLogger.enableMsg, OrvLogger.enableError);
    private readonly List<string> lines = new();

    public PackedGame(ContentFixture content)
    {
        Content = content;
        content.Pack();
        Application.dataPath = Path.Combine(content.Root, "app");
        Application.streamingAssetsPath = content.PackagedDir;
        Application.persistentDataPath = Path.Combine(content.Root, "data");
        // PathUtil caches what it derives from the application paths, so the cache must be dropped
        // after they change and before the next line asks for a folder.
        PathUtil.ResetCache();
        Directory.CreateDirectory(PathUtil.GetLoadABResPath());
        OrvLogger.enableMsg = OrvLogger.enableError = true;
        Log.Written += OnLog;

        Host = new HeadlessHost();
        ManagerCenter.AddManager<AssetBundleManager>().Launch();
        // Drops the lines logged during set-up, so tests can compare the log exactly.
        lines.Clear();
    }

    public ContentFixture Content { get; }
    public HeadlessHost Host { get; }

    /// <summary>
    /// Returns a copy taken under the lock, so lines logged later do not disturb a test that is
    /// going through it.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

    public void ClearLog() { lock (lines) lines.Clear(); }

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Puts the update folder's copy of a bundle (from another pack) into the downloaded folder.</summary>
    public void Download(string updateDir, string logicalName)
    {
        string file = OrvFileHelper.GetFileNameMd5(logicalName);
        File.Copy(Path.Combine(updateDir, file), PathUtil.PathCombine(PathUtil.GetLoadABResPath(), file)!, overwrite: true);
    }

    public string PackagedBundlePath(string logicalName) =>
        Path.Combine(Content.PackagedDir, PathUtil.encryDataFolder, OrvFileHelper.GetFileNameMd5(logicalName));

    /// <summary>
    /// Gives false if the condition is not met within 5 seconds, so callers must assert the result.
    /// </summary>
    public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, TimeSpan.FromSeconds(5));

    private void OnLog(LogLevel level, string text) { lock (lines) lines.Add(text); }

    public void Dispose()
    {
        // Bundles are closed while the host and the test's paths are still in place; the path
        // cache is reset last, after the old paths are back.
        AssetManager.AssetBundleLoadOperation.mIns.UnLoadAllAssetBundles();
        Host.Dispose();
        Log.Written -= OnLog;
        (Application.dataPath, Application.streamingAssetsPath, Application.persistentDataPath, OrvLogger.enableMsg, OrvLogger.enableError) = saved;
        PathUtil.ResetCache();
    }
}
