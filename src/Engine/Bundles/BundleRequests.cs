using Engine.Assets;
using Engine.Routines;
using Engine.Threading;

namespace Engine.Bundles;

/// <summary>An asynchronous bundle open. <see cref="bundle"/> is set, or stays null on failure, when it is done.</summary>
public sealed class BundleCreateRequest : AsyncOperation
{
    public Bundle? bundle { get; private set; }

    internal static BundleCreateRequest Run(Func<Bundle?> open)
    {
        var request = new BundleCreateRequest();
        Worker.Run(() =>
        {
            var result = open();
            MainThread.Post(() => { request.bundle = result; request.Finish(); });
        });
        return request;
    }
}

/// <summary>An asynchronous asset read from a bundle. <see cref="asset"/> is null when the bundle has no such asset.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public Asset? asset { get; private set; }

    internal static AssetBundleRequest Run(Func<Asset?> load)
    {
        var request = new AssetBundleRequest();
        Worker.Run(() =>
        {
            var result = load();
            MainThread.Post(() => { request.asset = result; request.Finish(); });
        });
        return request;
    }
}
