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
        OffMainThread.Run(open, b => { request.bundle = b; request.Finish(); });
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
        OffMainThread.Run(load, a => { request.asset = a; request.Finish(); });
        return request;
    }
}

internal static class OffMainThread
{
    /// <summary>Runs <paramref name="work"/> on a worker thread and hands its result to <paramref name="complete"/> on the main thread.</summary>
    public static void Run<T>(Func<T> work, Action<T> complete) => Worker.Run(() =>
    {
        T result = default!;
        try { result = work(); }
        catch (Exception e) { Engine.Logging.Log.Exception(e, "BUNDLE: background read failed"); }
        // Always complete, so that nothing waits for ever on a read that failed.
        MainThread.Post(() => complete(result));
    });
}
