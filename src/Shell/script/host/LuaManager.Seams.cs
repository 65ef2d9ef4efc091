using System.Numerics;

public partial class LuaManager
{
    /// <summary>
    /// Give scripts the full standard libraries (shell commands, native modules, any file) instead of the confined
    /// ones; for local development with trusted scripts. Read by the next <see cref="Launch"/>.
    /// </summary>
    public static bool UnsafeScripts { get; set; }

    /// <summary>The start-up script bundle.</summary>
    public const string StartupBundle = "lanchcomres.dat";

    /// <summary>
    /// The bytes of a text asset by bundle and asset name, or none. The start-up bundle's scripts are read
    /// through it; it stands for the asset facade's Lua asset lookup.
    /// </summary>
    public static Func<string, string, byte[]?> ScriptAssets { get; set; } = (abName, assetName) => AssetBundleManager.LoadLuaAsset(abName, assetName)?.bytes;

    /// <summary>Whether a UI element lies under a screen point (the UI raycast); decides codes 1 and 11.</summary>
    public static Func<Vector2, bool> IsPointerOverUI { get; set; } = p => Engine.UI.Events.EventSystem.current.IsPointerOverUI(p);
}
