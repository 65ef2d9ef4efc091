using Engine.Templates;

namespace Packer;

/// <summary>The built-in resources (templates such as "[uiroot]"), copied as they are once every template parses.</summary>
public static class ResourceFiles
{
    public const string Folder = "resources";

    public static void Verify(string contentDir)
    {
        string dir = Path.Combine(contentDir, Folder);
        foreach (var path in ContentFiles.List(dir, Folder).Where(p => AssetKinds.Of(p) == Engine.Bundles.BundleAssetKind.NodeTemplate))
        {
            try { NodeTemplate.Parse(path, ContentFiles.Read(dir, path, $"{Folder}/{path}")); }
            catch (FormatException e) { throw new PackException($"{Folder}/{path}", e.Message, e); }
        }
    }
}
