/*
 * Kills a child process at random moments while it rewrites the kept version file, then checks
 * that the file on disk is one complete version.
 */
using AssetManager;
using Engine.Device;
using Engine.Json;

namespace Shell.Tests.Resources;

public class KilledWriterTests
{
    [Fact]
    public void A_process_killed_while_rewriting_the_kept_version_file_leaves_one_of_the_versions_it_wrote()
    {
        using var folders = new DataFolders();
        var random = new Random();
        for (int round = 0; round < 5; round++)
        {
            using var child = ChildProcess.Start("version-loop", folders.Writable);
            // Waiting for this line makes sure the child has reached its writing loop before the
            // delay starts.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(50, 300));
            child.Kill();
            child.WaitForExit();

            var kept = ReadKept(VersionFile.KeptPath());
            int ver = (int)kept["ver"];
            Assert.True(ver >= 1, $"round {round}: version {ver}");
            // Version n lists n bundles, so version 12 must have 12 entries ending in
            // bundle_000012.dat; a torn or mixed file would break this.
            Assert.Equal(ver, kept["reslist"].Count);
            Assert.Equal($"bundle_{ver:D6}.dat", (string)kept["reslist"][ver - 1]["name"]);
        }
    }

    private static JsonNode ReadKept(string path)
    {
        string saved = EncryAsset.secret;
        try
        {
            // PackXor with a null key derives it from this static secret.
            EncryAsset.secret = VersionFile.RuntimeKey(1);
            var bytes = File.ReadAllBytes(path);
            EncryAsset.PackXor(bytes, null);
            return JsonNode.Parse(bytes);
        }
        finally { EncryAsset.secret = saved; }
    }
}
