using System.Numerics;
using System.Text;
using AssetManager;
using Engine.Hosting;
using Orv.Tools;

namespace Shell.Tests.ScriptHost;

/// <summary>
/// A headless host with the Lua manager on "Kernel" and the start-up bundle's scripts served from memory,
/// scrambled and named the way the Packer stores them.
/// </summary>
public sealed class ScriptHostFixture : IDisposable
{
    private readonly Dictionary<string, byte[]> assets = new();
    private readonly Func<string, string, byte[]?> originalAssets = LuaManager.ScriptAssets;
    private readonly Func<Vector2, bool> originalRaycast = LuaManager.IsPointerOverUI;

    public ScriptHostFixture(float frameDelta = 0.02f)
    {
        Host = new HeadlessHost(frameDelta);
        LuaManager.UpdateEvent = null;
        LuaManager.ScriptAssets = (bundle, asset) =>
        {
            Requested.Add(asset);
            return bundle == LuaManager.StartupBundle && assets.TryGetValue(asset, out var bytes) ? bytes : null;
        };
        Manager = ManagerCenter.AddManager<LuaManager>();
    }

    public HeadlessHost Host { get; }
    public LuaManager Manager { get; }

    /// <summary>Asset names the loader asked for, in order.</summary>
    public List<string> Requested { get; } = new();

    /// <summary>Stores <paramref name="source"/> as the asset of the module file named <paramref name="mappedName"/> (e.g. "start+startup").</summary>
    public void AddScript(string mappedName, string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source);
        EncryAsset.PackXor(bytes, EncryAsset.setsec);
        assets[OrvFileHelper.GetFileNameMd5(mappedName)] = bytes;
    }

    public void Dispose()
    {
        Host.Dispose();
        LuaManager.UpdateEvent = null;
        LuaManager.ScriptAssets = originalAssets;
        LuaManager.IsPointerOverUI = originalRaycast;
    }
}
