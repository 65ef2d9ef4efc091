using AssetManager;
using Engine.Device;

namespace Shell.Tests.Resources;

/// <summary>
/// Fresh packaged and writable data folders for one test, with the application state they feed reset;
/// everything comes back on dispose.
/// </summary>
public sealed class DataFolders : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("shell-data-").FullName;
    private readonly (string, string, string) savedPaths = (Application.streamingAssetsPath, Application.persistentDataPath, EncryAsset.secret);

    public DataFolders()
    {
        Packaged = Path.Combine(root, "packaged");
        Writable = Path.Combine(root, "writable");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Writable);
        Application.streamingAssetsPath = Packaged;
        Application.persistentDataPath = Writable;
        PathUtil.ResetCache();
        ResetState();
    }

    public string Packaged { get; }
    public string Writable { get; }

    /// <summary>The packaged bundle folder (created on first use).</summary>
    public string PackagedBundles => Directory.CreateDirectory(Path.Combine(Packaged, PathUtil.encryDataFolder)).FullName;

    /// <summary>The downloaded-resource folder (not created).</summary>
    public string Downloaded => PathUtil.GetLoadABResPath();

    public void Dispose()
    {
        (Application.streamingAssetsPath, Application.persistentDataPath, EncryAsset.secret) = savedPaths;
        PathUtil.ResetCache();
        ResetState();
        Directory.Delete(root, true);
    }

    private static void ResetState()
    {
        AppDefine.splitPackage = AppDefine.hotUpdate = false;
        AppDefine.packageVersion = AppDefine.resVersion = 0;
        AppDefine.languagestr = "";
        AppDefine.packBundleJson = AppDefine.resBundleJson = null;
        AppManager.clearResource = false;
    }
}
