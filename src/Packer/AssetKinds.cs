using Engine.Bundles;

namespace Packer;

/// <summary>What a content file becomes in a bundle, told by how its name ends.</summary>
public static class AssetKinds
{
    private static readonly (string Ending, BundleAssetKind Kind)[] endings =
    [
        (".sprite.json", BundleAssetKind.Sprite),
        (".mat.json", BundleAssetKind.Material),
        (".controller.json", BundleAssetKind.AnimatorController),
        (".anim.json", BundleAssetKind.AnimationClip),
        (".skeleton.json", BundleAssetKind.Skeleton),
        (".json", BundleAssetKind.NodeTemplate),
        (".png", BundleAssetKind.Texture),
        (".jpg", BundleAssetKind.Texture),
        (".jpeg", BundleAssetKind.Texture),
        (".wav", BundleAssetKind.AudioClip),
        (".ogg", BundleAssetKind.AudioClip),
        (".ttf", BundleAssetKind.Font),
        (".otf", BundleAssetKind.Font),
        (".ttc", BundleAssetKind.Font),
        (".glsl", BundleAssetKind.Shader),
        (".glb", BundleAssetKind.Model),
    ];

    /// <summary>The kind for a file; anything not listed is a text asset (its bytes as they are).</summary>
    public static BundleAssetKind Of(string path)
    {
        foreach (var (ending, kind) in endings)
            if (path.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) return kind;
        return BundleAssetKind.Text;
    }
}
