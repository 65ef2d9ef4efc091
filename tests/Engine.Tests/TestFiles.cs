namespace Engine.Tests;

/// <summary>Files of the repository (real fixtures) and temporary folders for tests.</summary>
internal static class TestFiles
{
    public static string RepoRoot { get; } = FindRoot();

    public static string Repo(string relative) => Path.Combine(RepoRoot, relative);

    public static string FontPath => Repo("samples/demo/files/fonts/wqy-microhei.ttf");

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with Shell.sln) is not above the test folder");
    }
}
