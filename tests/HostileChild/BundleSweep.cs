using Engine.Bundles;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace HostileChild;

/// <summary>
/// Opens seeded mutations of a bundle holding one sample of every kind and loads each asset: a bundle that
/// does not open gives none, an asset that does not decode gives none; nothing else may escape.
/// </summary>
internal static class BundleSweep
{
    public static int Run(int seed, int count)
    {
        using var host = new HeadlessHost(0.02f);
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var writer = new BundleWriter().Add("pic.png", BundleAssetKind.Texture, Samples.Of(BundleAssetKind.Texture));
        foreach (var name in Samples.Names)
        {
            var (kind, payload) = Samples.Named(name);
            writer.Add($"samples/{name}", kind, payload);
        }
        var sample = writer.ToArray();
        var mutator = new Mutator(seed);
        int faults = 0, opened = 0;
        for (int i = 0; i < count; i++)
        {
            var data = mutator.Mutate(sample);
            Console.Error.WriteLine($"calling mutation {i}");
            try
            {
                if (Bundle.LoadFromMemory(data, $"mutation {i}") is not { } bundle) continue;
                opened++;
                foreach (var name in bundle.GetAllAssetNames())
                    if (bundle.LoadAsset(name) is { } asset && DecodeSweep.Use(host, canvas, asset) is { } failure)
                    {
                        faults++;
                        Console.WriteLine($"FAULT bundle mutation {i} (seed {seed}), asset '{name}': {failure}");
                    }
                bundle.Unload(true);
            }
            catch (Exception e)
            {
                faults++;
                Console.WriteLine($"FAULT bundle mutation {i} (seed {seed}): {e.GetType().Name} escaped: {e.Message}");
            }
        }
        Console.WriteLine($"{count} mutations, {opened} opened, {faults} faults");
        return 0;
    }
}
