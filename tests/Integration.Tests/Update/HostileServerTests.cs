/*
 * Gives the sample a malformed version.json and expects it to start at version 1 all the same.
 * Each case writes the list into a served folder, copies the sample beside it, adds one Lua test
 * and runs the result through ScriptTestProcess. The Lua test checks the title, the resource
 * version and the updater's problem text, while the C# side sees only the exit code and the
 * output.
 */
namespace Integration.Tests.Update;

/// <summary>The sample's update screen against resource servers that answer badly: the game goes on at its own version.</summary>
public class HostileServerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("hostile-server-").FullName;

    /// <summary>
    /// The first four lists offer version 9, above the game's 1, with a bad entry each: a name that
    /// climbs out of the folder, an md5 that is not hex, no md5 or size, and a number in place of
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("""{"ver": 9, "reslist": [{"name": "../../prefs.json", "md5": "0123456789abcdef0123456789abcdef", "size": 4}]}""", "no bundle file")]
    [InlineData("""{"ver": 9, "reslist": [{"name": "ui.dat", "md5": "not hex", "size": 4}]}""", "no bundle file")]
    [InlineData("""{"ver": 9, "reslist": [{"name": "ui.dat"}]}""", "no bundle file")]
    [InlineData("""{"ver": 9, "reslist": [7]}""", "no bundle file")]
    [InlineData("not json at all", "")] // reads as version 0: nothing to update
    public void A_bad_version_list_is_refused_and_the_game_goes_on(string versionList, string problem)
    {
        string served = Path.Combine(root, "served");
        Directory.CreateDirectory(served);
        File.WriteAllText(Path.Combine(served, "version.json"), versionList);
        string content = Path.Combine(root, "content");
        CopySample(content);
        Directory.CreateDirectory(Path.Combine(content, "tests"));
        File.WriteAllText(Path.Combine(content, "tests", "hostile.lua"), """
            test("the game starts at its own version", function()
              ui.waitFor("middlePanel/hello/title", 30)
              expect_contains(ui.text("middlePanel/hello/title"), "v1", "title")
              expect_equal(1, AppDefine.resVersion, "resource version")
              expect_contains(require("update.updater").problem or "", "PROBLEM", "refusal")
            end)
            """.Replace("PROBLEM", problem));

        var (code, output) = ScriptTestProcess.Run(content, "--served", served);

        Assert.True(code == 0, output);
        // The count shows that the added test really ran and ran alone, which depends on
        // CopySample leaving the sample's tests out.
        Assert.Contains("1 passed, 0 failed", output);
    }

    // The sample's content without its own tests, which expect the real update.
    private static void CopySample(string to)
    {
        var from = Boot.BootFixture.SampleContent;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // Compared with the separator included, so tests/a.lua is skipped while tests.lua and
            // scripts/tests/a.lua are copied.
            if (relative.StartsWith("tests" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
