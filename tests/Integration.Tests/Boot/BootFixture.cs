using System.Text;
using AssetManager;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Packer;
using BuiltIn = Engine.Resources.Resources;

namespace Integration.Tests.Boot;

/// <summary>
/// Boots the real shell in the headless host from a content folder packed by the Packer: the Player's start
/// scene and UI root, the packaged data in a temporary folder, a temporary writable data folder.
/// </summary>
public sealed class BootFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("boot-").FullName;
    private readonly (string data, string streaming, string persistent, string secret, int loginCount) saved =
        (Application.dataPath, Application.streamingAssetsPath, Application.persistentDataPath, EncryAsset.secret, AppManager.loginCount);
    private readonly (bool, bool, bool) savedSwitches = (OrvLogger.enableMsg, OrvLogger.enableWarning, OrvLogger.enableError);

    public HeadlessHost Host { get; private set; } = null!;
    public List<string> Lines { get; } = new();
    public string ContentDir { get; }
    public PackResult Packed { get; private set; } = null!;

    public BootFixture(string? contentDir = null)
    {
        ContentDir = contentDir ?? Path.Combine(folder, "content");
        if (contentDir is null) WriteMinimalContent(ContentDir, channelText: "");
        Log.Written += OnLog;
    }

    /// <summary>The repository's sample game content.</summary>
    public static string SampleContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return Path.Combine(dir.FullName, "samples", "demo");
            throw new DirectoryNotFoundException("the repository root (Shell.sln) is not above the test binaries");
        }
    }

    /// <summary>
    /// A content folder whose entry module counts launches in the global "launched"; the logo frames and the
    /// background come from the sample.
    /// </summary>
    public static void WriteMinimalContent(string dir, string channelText)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scripts", "start"));
        File.WriteAllText(Path.Combine(dir, "pack.json"), """{ "ver": 5, "split": 1, "canupdate": true, "lanstr": "en" }""");
        File.WriteAllText(Path.Combine(dir, "scripts", "start", "startup.lua"),
            "startup = startup or {}\nfunction startup.launch() launched = (launched or 0) + 1 end\nreturn startup\n");
        var files = Path.Combine(dir, "files");
        Directory.CreateDirectory(files);
        File.WriteAllText(Path.Combine(files, "channelcfg.txt"), channelText);
        var sampleFiles = Path.Combine(SampleContent, "files");
        File.Copy(Path.Combine(sampleFiles, "bg_logo.png"), Path.Combine(files, "bg_logo.png"));
        Directory.CreateDirectory(Path.Combine(files, "logo"));
        foreach (var frame in Directory.GetFiles(Path.Combine(sampleFiles, "logo")))
            File.Copy(frame, Path.Combine(files, "logo", Path.GetFileName(frame)));
    }

    /// <summary>Packs the content and starts the start scene; the boot then runs as frames are stepped.</summary>
    public void Boot()
    {
        Host = new HeadlessHost(1f / 60f);
        BootInto(Host.Loop);
    }

    /// <summary>Packs the content and starts the start scene in another host's loop (a window's, say).</summary>
    public void BootInto(GameLoop loop)
    {
        Packed = ContentPacker.Pack(ContentDir, Path.Combine(folder, "out"));
        Application.dataPath = Path.Combine(folder, "app");
        Application.streamingAssetsPath = Packed.PackagedDir;
        Application.persistentDataPath = Path.Combine(folder, "data");
        PathUtil.ResetCache();
        BuiltIn.SetRoots(Packed.ResourcesDir, Path.Combine(AppContext.BaseDirectory, "builtin"));
        AppManager.loginCount = 1;
        (AppDefine.packageVersion, AppDefine.resVersion, AppDefine.splitPackage, AppDefine.hotUpdate, AppDefine.languagestr) = (0, 0, false, false, "");
        Player.StartScene.Register(loop);
        loop.Scene.LoadSceneNow(0);
    }

    /// <summary>Rewrites the packaged version file through <paramref name="edit"/> (scrambled with the fixed key).</summary>
    public void EditPackagedVersion(Action<JsonNode> edit)
    {
        var path = Path.Combine(Packed.PackagedDir, PathUtil.encryDataFolder, VersionFile.Name);
        var bytes = File.ReadAllBytes(path);
        EncryAsset.PackXor(bytes, EncryAsset.setsec);
        var json = JsonNode.Parse(bytes);
        edit(json);
        var text = Encoding.UTF8.GetBytes(json.ToJson());
        EncryAsset.PackXor(text, EncryAsset.setsec);
        File.WriteAllBytes(path, text);
    }

    public object? LuaGlobal(string name) => LuaManager.m_luaEnv?.GetGlobal(name);

    public bool RunUntil(Func<bool> condition) =>
        Host.RunUntil(condition, TimeSpan.FromSeconds(20)) || condition();

    private void OnLog(LogLevel level, string text) { lock (Lines) Lines.Add(text); }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host?.Dispose();
        (Application.dataPath, Application.streamingAssetsPath, Application.persistentDataPath, EncryAsset.secret, AppManager.loginCount) = saved;
        (OrvLogger.enableMsg, OrvLogger.enableWarning, OrvLogger.enableError) = savedSwitches;
        PathUtil.ResetCache();
        BuiltIn.SetRoots();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
