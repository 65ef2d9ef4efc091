using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Templates;
using Orv.Tools;

public partial class AssetBundleManager
{
    /// <summary>Templates name assets of bundles; they come from the loader's cache of open bundles.</summary>
    public override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(mIns, this)) NodeTemplate.AssetResolver = ResolveTemplateAsset;
    }

    private static Asset? ResolveTemplateAsset(string bundleName, string assetName, Type assetType) =>
        Loader.LoadSyncAsset(bundleName, assetName) is { } asset && assetType.IsInstanceOfType(asset) ? asset : null;

    /// <summary>
    /// The template <paramref name="assetName"/> of an open bundle: an active copy named <paramref name="assetName"/>
    /// under <paramref name="parent"/>, or without a parent the shared template node itself. Null when it is no template.
    /// </summary>
    public static Node? LoadPrefab(string? abName, string? assetName, Node? parent) =>
        Place(Loader.LoadSyncAsset(abName, assetName) as NodeTemplate, assetName, parent);

    public static void LoadAsyncPrefab(CallbackVArg<Node?>? callback, string? abName, string? assetName, Node? parent) =>
        Run(Loader.LoadAsyncAsset(asset => callback?.Invoke(Place(asset as NodeTemplate, assetName, parent)), abName, assetName));

    private static Node? Place(NodeTemplate? template, string? assetName, Node? parent)
    {
        if (template is null) return null;
        var prototype = PrefabPrototypes.Of(template);
        if (parent is null) return prototype;
        if (!EngineObject.IsValid(parent)) return null;
        // The scripts' child rule: active, at the parent's origin, unscaled and unrotated.
        var copy = NodeCopier.Copy(prototype, parent);
        copy.SetActive(true);
        copy.SetLocalTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);
        copy.name = assetName!;
        return copy;
    }
}
