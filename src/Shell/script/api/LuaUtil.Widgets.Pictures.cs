using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

/// <summary>Pictures and sprites for scripts. Pictures that cannot be shown leave the widget as it was; the asynchronous calls still call back.</summary>
public static partial class LuaUtil
{
    public static void SetSprite(Node? temobj, string? abName, string? assetName)
    {
        if (Valid(temobj)) ResManager.LoadLocalSprite(temobj, AssetBundleManager.LoadAsset(abName, assetName));
    }

    public static void SetChildSprite(Node? temobj, string? path, string? abName, string? assetName) =>
        SetSprite(GetChild(temobj, path), abName, assetName);

    /// <summary>
    /// Loads the asset asynchronously, then applies it to the child found at that moment (it may be gone by
    /// then) and calls back whether or not anything was shown.
    /// </summary>
    public static void SetAsyncSprite(CallbackVoid? callback, Node? temobj, string? path, string? abName, string? assetName)
    {
        if (AssetBundleManager.mIns is null)
        {
            callback?.Invoke();
            return;
        }
        AssetBundleManager.LoadAsyncAsset(asset =>
        {
            var target = GetChild(temobj, path);
            if (Valid(target)) ResManager.LoadLocalSprite(target, asset);
            callback?.Invoke();
        }, abName, assetName);
    }

    /// <summary>Decodes a PNG or JPEG file into a new texture and shows it on the child; a missing or broken file shows nothing.</summary>
    public static void SetFileSprite(Node? temobj, string? path, string? strfile)
    {
        if (!Valid(temobj) || string.IsNullOrEmpty(strfile) || !File.Exists(strfile)) return;
        Texture texture;
        try { texture = Texture.Decode(File.ReadAllBytes(strfile), Path.GetFileNameWithoutExtension(strfile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return; }
        ResManager.LoadLocalSprite(GetChild(temobj, path), texture);
    }

    /// <summary>Shows the picture at the URL; calls back when the fetch ended either way, at once for an invalid node.</summary>
    public static void SetServerImage(Node? temobj, string? url, CallbackVoid? callback)
    {
        if (!Valid(temobj) || ResManager.mIns is null)
        {
            callback?.Invoke();
            return;
        }
        ResManager.LoadServerSprite(temobj, url, _ => callback?.Invoke());
    }

    public static void SetImageColor(Node? temobj, long color) => With<Image>(temobj, image => image.color = WidgetColor(color));

    /// <summary>The same tint on every picture of the subtree's active nodes.</summary>
    public static void SetAllImageColor(Node? temobj, long color)
    {
        var tint = WidgetColor(color);
        foreach (var image in AllInSubtree<Image>(temobj)) image.color = tint;
    }

    public static void SetImageNativeSize(Node? temobj) => With<Image>(temobj, image => image.SetNativeSize());

    public static void SetImageFillAmount(Node? temobj, float fillAmount) => With<Image>(temobj, image => image.fillAmount = fillAmount);
}
