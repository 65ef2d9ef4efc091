/*
 * Tests that a kept-resource folder name which resolves to the assets folder itself or to a place
 * outside it stops both clearing and writing. The constructor starts listening to the log and
 * boots a VersionFixture; the test then plants marker files, sets the bad name and runs Check and
 * UpdateVersionFile. Both must fail, log a refusal and leave the markers alone. Dispose restores
 * the static folder name and log subscription, which would otherwise leak into other tests.
 */
using Engine.Json;
using Engine.Logging;
using Orv.DownLoad;

namespace Shell.Tests.Resources;

public class KeptFolderNameTests : IDisposable
{
    private readonly VersionFixture f = new();
    private readonly string savedName = PathUtil.encryResFolder;
    private readonly List<string> errors = new();

    public KeptFolderNameTests()
    {
        Log.Written += OnLog;
        f.Boot("{\"ver\":5,\"lanstr\":\"zh\",\"reslist\":[]}");
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        PathUtil.encryResFolder = savedName;
        f.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) errors.Add(text);
    }

    // Each name reaches the data folder, the folder above it or all of the assets folder.
    [Theory]
    [InlineData("../..")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("sub/../..")]
    public void A_folder_name_that_leads_outside_the_assets_folder_or_onto_it_is_neither_cleared_nor_written(string name)
    {
        string above = Path.GetDirectoryName(f.Folders.Writable)!;
        string[] markers = [Path.Combine(above, "above.txt"), Path.Combine(f.Folders.Writable, "data.txt"), Path.Combine(PathUtil.LoadResPath, "assets.txt")];
        Directory.CreateDirectory(PathUtil.LoadResPath);
        // One marker per level that a wrong clear could reach: above the data folder, in it, and
        // in the assets folder.
        foreach (var m in markers) File.WriteAllText(m, "mine");
        PathUtil.encryResFolder = name;

        Assert.Equal(-1, f.Check());
        // An empty array gives UpdateVersionFile a bundle list to work on, so the call gets as far
        // as the refused write.
        AppDefine.resBundleJson = new JsonNode();
        AppDefine.resBundleJson.SetArray();
        var code = f.App.UpdateVersionFile("a.dat", "m", 1);

        foreach (var m in markers) Assert.True(File.Exists(m), m);
        Assert.Equal(DownLoadErrorCode.IOException, code);
        Assert.False(File.Exists(Path.Combine(above, VersionFile.Name)));
        Assert.Empty(Directory.GetFiles(f.Folders.Writable, VersionFile.Name, SearchOption.AllDirectories));
        Assert.Contains(errors, e => e.Contains("refused to clear", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("refused to write", StringComparison.Ordinal));
    }
}
