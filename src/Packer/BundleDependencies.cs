/*
 * Opens the built bundles in memory under their logical names, then reads the template sources of
 * each one from the content folder and looks up what they name among the opened bundles. A missing
 * bundle or asset throws PackException, so no partial result is returned.
 */
using Engine.Bundles;

namespace Packer;

/// <summary>
/// Checks that every asset a template names exists in the content, and makes each bundle depend on the other
/// bundles its templates name, in the order first named.
/// </summary>
public static class BundleDependencies
{
    public static List<BuiltBundle> Resolve(string contentDir, IReadOnlyList<BuiltBundle> bundles)
    {
        // Names are matched by exact case, and two bundles with the same name make ToDictionary
        // throw.
        var opened = bundles.ToDictionary(b => b.Name, b => Bundle.LoadFromMemory(b.Bytes, b.Name)!, StringComparer.Ordinal);
        try
        {
            // ToList runs the lazy Select now, before the finally block unloads the bundles it
            // reads.
            return bundles.Select(b => b with { Dependencies = Of(contentDir, b, opened) }).ToList();
        }
        finally
        {
            foreach (var bundle in opened.Values) bundle.Unload(true);
        }
    }

    private static List<string> Of(string contentDir, BuiltBundle built, Dictionary<string, Bundle> opened)
    {
        var dependencies = new List<string>();
        // Bundles without a source folder have no templates to read and get an empty list.
        if (built.Folder is not { } folderName) return dependencies;
        string folder = Path.Combine(contentDir, ContentBundle.Folder, folderName);
        foreach (var entry in opened[built.Name].Entries.Where(e => e.Kind == BundleAssetKind.NodeTemplate))
        {
            string file = $"{ContentBundle.Folder}/{folderName}/{entry.Name}";
            foreach (var (bundle, asset) in TemplateReferences.Find(ContentFiles.Read(folder, entry.Name, file)))
            {
                string target = CUtil.GetABName(bundle)!;
                if (!opened.TryGetValue(target, out var other))
                    throw new PackException(file, $"refers to bundle '{bundle}', which the content does not have (no folder {ContentBundle.Folder}/{Path.GetFileNameWithoutExtension(target)})");
                if (!other.Contains(asset))
                    throw new PackException(file, $"refers to asset '{asset}' of bundle '{target}', which that bundle does not have");
                // A bundle's references to itself are checked above but not listed. References to
                // b, a, b give [b, a].
                if (target != built.Name && !dependencies.Contains(target)) dependencies.Add(target);
            }
        }
        return dependencies;
    }
}
