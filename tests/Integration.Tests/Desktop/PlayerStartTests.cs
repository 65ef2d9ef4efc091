namespace Integration.Tests.Desktop;

public sealed class PlayerStartTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_start_removes_the_unfinished_writes_a_killed_run_left_in_the_data_folder_and_nothing_else()
    {
        string data = Path.Combine(folder, "data");
        string hex = Guid.NewGuid().ToString("N");
        string[] leftovers = [$"prefs.json.{hex}.writing", $"assets/r81f0c7eb18cf/z6f00b5c2804cf9f5a727a5367e2f3de.dat.{hex}.writing", $"assets/notes.txt.{hex}.writing"];
        string[] kept = ["notes.writing", $"assets/x.{hex}.writing.bak", "assets/r81f0c7eb18cf/a.dat"];
        foreach (var name in leftovers.Concat(kept))
        {
            var path = Path.Combine(data, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "half");
        }
        string outside = Path.Combine(folder, $"other.{hex}.writing");
        File.WriteAllText(outside, "not ours");

        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "5", "--no-services", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        foreach (var name in leftovers) Assert.False(File.Exists(Path.Combine(data, name)), name);
        foreach (var name in kept) Assert.True(File.Exists(Path.Combine(data, name)), name);
        Assert.True(File.Exists(outside));
    }
}
