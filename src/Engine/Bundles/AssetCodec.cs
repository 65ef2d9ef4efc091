using Engine.Assets;

namespace Engine.Bundles;

/// <summary>
/// Turns an entry's payload into its asset. <paramref name="resolve"/> loads another asset of the same bundle by path.
/// Bad payloads throw <see cref="InvalidDataException"/> or <see cref="FormatException"/> naming the asset.
/// </summary>
public static class AssetCodec
{
    public static Asset Decode(BundleAssetKind kind, string name, byte[] payload, Func<string, Asset> resolve) => kind switch
    {
        BundleAssetKind.Text => new TextAsset(name, payload),
        BundleAssetKind.Texture => Texture.Decode(payload, name),
        BundleAssetKind.Sprite => SpriteCodec.Decode(name, payload, resolve),
        BundleAssetKind.AudioClip => AudioCodec.Decode(name, payload),
        BundleAssetKind.Font => DecodeFont(name, payload),
        BundleAssetKind.Material => MaterialCodec.Decode(name, payload, resolve),
        BundleAssetKind.NodeTemplate => Templates.NodeTemplate.Parse(name, payload),
        BundleAssetKind.AnimatorController => AnimatorControllerCodec.Decode(name, payload, resolve),
        BundleAssetKind.Manifest => ManifestCodec.Decode(name, payload),
        BundleAssetKind.Shader => Rendering.Shaders.ShaderCodec.Decode(name, payload),
        BundleAssetKind.Model => Rendering.Models.GlbCodec.Decode(name, payload),
        BundleAssetKind.AnimationClip => AnimationClipCodec.Decode(name, payload, resolve),
        BundleAssetKind.Skeleton => SkeletonCodec.Decode(name, payload, resolve),
        _ => throw new InvalidDataException($"Asset '{name}' has kind {kind}, which this build cannot decode"),
    };

    /// <summary>A TrueType font (or collection) whose every table the text renderer reads checks out (its glyphs are checked when first drawn).</summary>
    public static Font DecodeFont(string name, byte[] data)
    {
        var font = new Font(name, data);
        Engine.UI.Fonts.FontValidator.Open(font);
        return font;
    }

    /// <summary>The referenced asset when it is a <typeparamref name="T"/>, else an error naming both.</summary>
    internal static T Expect<T>(Func<string, Asset> resolve, string path, string owner) where T : Asset =>
        resolve(path) as T ?? throw new InvalidDataException($"'{owner}' refers to '{path}', which is not a {typeof(T).Name}");
}
