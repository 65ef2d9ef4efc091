/*
 * Runs the samples/nodes content in a headless Player process and judges it by its printed lines.
 * The sample does its own checks and prints the results under the prefix "nodes: "; the test
 * requires exit code 0, no WRONG line, eight named checks and the closing count.
 */
namespace Integration.Tests.Desktop;

/// <summary>The content sample that builds a screen from scene nodes, run by the Player.</summary>
public sealed class NodeSampleTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_node_sample_builds_moves_hides_and_destroys_its_screen_and_reads_every_value_back()
    {
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--no-services",
            "--content", PlayerProcess.RepoFile("samples/nodes"), "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var lines = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("nodes: ")).ToArray();
        Assert.DoesNotContain(lines, l => l.StartsWith("nodes: WRONG"));
        foreach (var expected in new[] { "ok path header/title", "ok row2 follows the screen", "ok badge keeps its place",
                     "ok row3 drawn first", "ok header hidden", "ok badge destroyed", "ok two rows left",
                     "ok numbers of a destroyed node come back" })
            Assert.Contains("nodes: " + expected, lines);
        // The summary must be the last such line; a sample that had not finished within its 600
        // frames would lack it.
        Assert.Equal("nodes: all 15 checks passed", lines[^1]);
    }
}
