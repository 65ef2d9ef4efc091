using System.Collections;
using System.Text;
using AssetManager;
using Engine.Hosting;
using Engine.Json;
using Engine.Scene;

namespace Shell.Tests.Resources;

/// <summary>A headless host with the version managers registered over fresh data folders, and version-file helpers.</summary>
public sealed class VersionFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly DataFolders Folders = new();
    public readonly HotUpdateManager Hot;
    public readonly AppManager App;

    public VersionFixture()
    {
        App = ManagerCenter.AddManager<AppManager>();
        Hot = ManagerCenter.AddManager<HotUpdateManager>();
    }

    public void Dispose()
    {
        Host.Dispose();
        Folders.Dispose();
    }

    public string PackagedPath => Path.Combine(Folders.PackagedBundles, VersionFile.Name);

    public void WritePackaged(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        EncryAsset.PackXor(bytes, EncryAsset.setsec);
        File.WriteAllBytes(PackagedPath, bytes);
    }

    /// <summary>Runs the routine on a behaviour of its own until it ends; true when it ran to its end without an error.</summary>
    public bool Run(IEnumerator routine)
    {
        bool reachedEnd = false;
        var runner = new Node("runner").AddComponent<Runner>();
        var started = runner.StartRoutine(Then(routine, () => reachedEnd = true))!;
        Assert.True(Host.RunUntil(() => started.IsDone, TimeSpan.FromSeconds(10)), "routine did not end");
        Behaviour.Destroy(runner.node);
        return reachedEnd;
    }

    /// <summary>Writes and reads the packaged file as the boot does.</summary>
    public void Boot(string packagedJson)
    {
        WritePackaged(packagedJson);
        Assert.True(Run(Hot.LaunchStreamingAssetVersion()), "reading the packaged version file failed");
    }

    public void WriteKept(int ver, string reslist = "[]", string? secret = null)
    {
        Directory.CreateDirectory(Folders.Downloaded);
        string saved = EncryAsset.secret;
        if (secret is not null) EncryAsset.secret = secret;
        try { EncryAsset.WriteEncryText(VersionFile.KeptPath(), $"{{\"ver\":{ver},\"reslist\":{reslist}}}", null); }
        finally { EncryAsset.secret = saved; }
    }

    public JsonNode ReadKept()
    {
        var bytes = File.ReadAllBytes(VersionFile.KeptPath());
        EncryAsset.PackXor(bytes, null);
        return JsonNode.Parse(bytes);
    }

    /// <summary>Runs the scripts' version check and returns the code its callback heard.</summary>
    public int Check()
    {
        int? heard = null;
        HotUpdateManager.DeCompressAssets(code => heard = code, null);
        Assert.True(Host.RunUntil(() => heard.HasValue, 10), "the check did not call back");
        return heard!.Value;
    }

    private static IEnumerator Then(IEnumerator body, Action after)
    {
        yield return body;
        after();
    }

    private sealed class Runner : Behaviour { }
}
