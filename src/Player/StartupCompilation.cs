using System.Runtime;

namespace Player;

/// <summary>
/// Records which methods a start compiles, in the data folder, so that the next start compiles them ahead on
/// other cores while the main thread is still opening the window (the runtime's multi-core start-up compilation).
/// In a window the record ends with the boot (once the scripts run): what the game compiles later would otherwise
/// be compiled ahead at every start too, and held in memory before the first screen needs it.
/// </summary>
internal static class StartupCompilation
{
    private const string ProfileFile = "startup.jitprofile";

    public static void Begin(string dataFolder)
    {
        try
        {
            var folder = Path.Combine(dataFolder, "cache");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileFile);
        }
        // Only a faster start is lost: a read-only data folder still runs.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static int ended;

    /// <summary>Ends the record and writes it, on a worker; later calls do nothing.</summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref ended, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                // On a worker, nothing may escape: only a faster next start is lost.
                try { ProfileOptimization.StartProfile(null); }
                catch (Exception) { }
            }, null);
    }
}
