namespace Shell.Tests.UiComponents;

/// <summary>The repository root, for the sample's font.</summary>
internal static class ShellRepo
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with Shell.sln) is not above the test folder");
    }
}
