namespace ScriptTest.Annotations;

/// <summary>`ScriptTest annotations FILE`: writes the annotations of the script API, as the Player exports it, to FILE.</summary>
public static class AnnotationsCommand
{
    /// <summary>The sample's copy, which a test keeps in step with the export list.</summary>
    public const string SampleFile = "samples/demo/types/shell.lua";

    /// <summary>The annotations of the shell's export list with the Player's and the test runner's host classes.</summary>
    public static string Generate(string repositoryRoot)
    {
        ScriptExports.AddHostClass(typeof(Player.LocalServices), Player.PlayerApp.LocalServicesMembers);
        ScriptExports.AddHostClass(typeof(ScriptTestDriver));
        string src = Path.Combine(repositoryRoot, "src");
        var docs = DocSummaries.Read(new[] { "Shell", "Engine", "Player", "ScriptTest" }.Select(p => Path.Combine(src, p)));
        return LuaAnnotations.Generate(ScriptExports.Classes, docs);
    }

    /// <summary>The folder above <paramref name="from"/> that holds Shell.sln.</summary>
    public static string RepositoryRoot(string from)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(from)); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Shell.sln above {from}: run from inside the repository");
    }

    public static int Run(string file)
    {
        string text = Generate(RepositoryRoot(Directory.GetCurrentDirectory()));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllText(file, text);
        Console.WriteLine($"wrote the annotations of {ScriptExports.Classes.Count} classes to {file}");
        return 0;
    }
}
