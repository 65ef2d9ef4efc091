using System.Runtime;

namespace Player;

/// <summary>
/// Records which methods a start compiles, in the data folder, so that the next start compiles them ahead on
/// other cores while the main thread is still opening the window (the runtime's multi-core start-up compilation).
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
}
