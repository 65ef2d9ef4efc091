using AssetManager;
using Engine.Bundles;
using Orv.Tools;

namespace Packer;

/// <summary>
/// The start-up script bundle: every Lua module of scripts/ as a text asset named by the MD5 name of its module name
/// ('.' and '/' mapped to '+'), scrambled with the fixed key.
/// </summary>
public static class StartupScripts
{
    public const string BundleName = "lanchcomres.dat";
    public const string Folder = "scripts";

    public static BuiltBundle Build(string contentDir)
    {
        string dir = Path.Combine(contentDir, Folder);
        var writer = new BundleWriter();
        var modules = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        using var lua = new LuaCheck();
        foreach (var path in ContentFiles.List(dir, Folder).Where(p => p.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)))
        {
            string file = $"{Folder}/{path}";
            string module = path[..^".lua".Length];
            string mapped = MapModuleName(module);
            if (modules.TryGetValue(mapped, out var other))
                throw new PackException(file, $"gives the module name of {other} ({mapped}); rename one of them");
            modules[mapped] = file;

            var source = ContentFiles.Read(dir, path, file);
            lua.Compile(file, source);
            EncryAsset.PackXor(source, EncryAsset.setsec);
            writer.Add(OrvFileHelper.GetFileNameMd5(mapped), BundleAssetKind.Text, source);
        }
        return BuiltBundle.Create(BundleName, writer.ToArray());
    }

    /// <summary>The module loader's mapping: start.startup and start/startup both become start+startup.</summary>
    public static string MapModuleName(string module) => module.Replace('.', '+').Replace('/', '+');
}
