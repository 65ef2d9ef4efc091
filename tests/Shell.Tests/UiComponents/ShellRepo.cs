namespace Shell.Tests.UiComponents;

/// <summary>The repository root, for the sample's files.</summary>
internal static class ShellRepo
{
    public static string Root { get; } = Find();

    /// <summary>The sample's CJK font, shared by the tests that lay text out.</summary>
    public static Engine.Assets.Font SampleFont { get; } =
        new("wqy", File.ReadAllBytes(Path.Combine(Root, "samples/demo/files/fonts/wqy-microhei.ttf")));

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with Shell.sln) is not above the test folder");
    }
}
