using System.Security.Cryptography;
using Engine.Json;

namespace Integration.Tests.Update;

/// <summary>
/// The sample updates itself from the packaged version to the served one; a Player killed at any point of the update
/// and started again ends in the new version with every bundle whole, and never runs old and new together.
/// </summary>
public class KillAndResumeTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kill-resume-").FullName;

    private static bool Started(string line) => line.StartsWith("sample: scripts v", StringComparison.Ordinal);

    [Theory]
    [InlineData("update: downloading")]           // before the first file
    [InlineData("update: staged 1 of 2")]         // between the two files
    [InlineData("update: moved")]                 // while the staged files move into place
    [InlineData("update: committed")]             // the kept version file written, the restart not yet run
    [InlineData("update: restarting")]
    public void A_player_killed_during_the_update_resumes_into_the_new_version(string killAt)
    {
        var runs = new List<List<string>>
        {
            // Each file answers after a pause, so that the kill lands inside the update.
            PlayerProcess.Run(data, l => l.StartsWith(killAt, StringComparison.Ordinal), TimeSpan.FromSeconds(60), "--files-query", "delay=300"),
        };
        runs.Add(PlayerProcess.Run(data, Started, TimeSpan.FromSeconds(60)));
        var all = runs.SelectMany(r => r).ToList();
        string log = string.Join("\n", all);

        Assert.Contains("sample: scripts v2, resources v2", runs[^1]);
        // Scripts and resources of one version, in every run that got as far as the game.
        Assert.All(all.Where(Started), l => Assert.Equal("sample: scripts v2, resources v2", l));
        AssertBundlesOfNextVersion(log);
    }

    [Fact]
    public void A_resumed_update_fetches_only_the_files_not_staged_yet()
    {
        PlayerProcess.Run(data, l => l.StartsWith("update: staged 1 of 2", StringComparison.Ordinal), TimeSpan.FromSeconds(60), "--files-query", "delay=500");
        var resumed = PlayerProcess.Run(data, Started, TimeSpan.FromSeconds(60));
        Assert.True(resumed.Any(l => l.StartsWith("update: downloading 1 files", StringComparison.Ordinal) && l.Contains("(1 already staged)")),
            string.Join("\n", resumed));
        Assert.Contains("sample: scripts v2, resources v2", resumed);
    }

    [Fact]
    public void A_failed_download_is_retried_and_the_update_completes()
    {
        var lines = PlayerProcess.Run(data, Started, TimeSpan.FromSeconds(90), "--files-query", "fault=short&times=1");
        string log = string.Join("\n", lines);
        Assert.True(lines.Contains("sample: scripts v2, resources v2"), log);
        Assert.True(lines.Any(l => l.StartsWith("update: retrying file", StringComparison.Ordinal)), log);
        AssertBundlesOfNextVersion(log);
    }

    [Fact]
    public void Without_the_update_the_packaged_version_runs()
    {
        var lines = PlayerProcess.Run(data, Started, TimeSpan.FromSeconds(60), "--no-update");
        Assert.Contains("sample: scripts v1, resources v1", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("update: downloading", StringComparison.Ordinal));
    }

    // Every bundle the next version changed is in the downloaded folder with its listed MD5.
    private void AssertBundlesOfNextVersion(string log)
    {
        var served = Path.Combine(PlayerProcess.Folder, "update-next");
        var packaged = Path.Combine(PlayerProcess.Folder, "packaged", PathUtil.encryDataFolder);
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(served, "version.json")))["reslist"];
        int changed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string name = list[i]["name"].ToString(), md5 = list[i]["md5"].ToString();
            string downloaded = Path.Combine(data, "assets", PathUtil.encryResFolder, name);
            if (!File.Exists(downloaded))
            {
                Assert.True(File.Exists(Path.Combine(packaged, name)), $"{name} is neither downloaded nor packaged\n{log}");
                continue;
            }
            changed++;
            Assert.True(md5 == Md5(downloaded), $"{name} is not the next version's\n{log}");
        }
        Assert.True(changed > 0, "nothing was downloaded\n" + log);
    }

    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
