/*
 * Checks the script author's tools from two sides. The annotation text is generated in process,
 * then compared with the kept sample file, executed as Lua and matched line by line against the
 * export list. The test runner is started through ScriptTestProcess on a content folder written to
 * a temporary directory, and its exit code and printed lines are compared with what the scripts in
 * that folder should produce. Those scripts and the expected lines depend on each other, down to
 * line numbers and pixel positions.
 */
using System.Text.RegularExpressions;
using LuaBinding;
using ScriptTest.Annotations;

namespace Integration.Tests.Update;

/// <summary>The tools a script author uses: the editor annotations of the script API and the Lua test runner.</summary>
public partial class ScriptToolsTests
{
    /// <summary>
    /// Found by starting from the test assembly's folder, so the result does not depend on the
    /// directory the tests are started in.
    /// </summary>
    private static string Root => AnnotationsCommand.RepositoryRoot(AppContext.BaseDirectory);

    [Fact]
    public void The_samples_annotations_are_those_of_the_current_export_list()
    {
        string kept = File.ReadAllText(Path.Combine(Root, AnnotationsCommand.SampleFile));
        Assert.True(kept == AnnotationsCommand.Generate(Root),
            $"{AnnotationsCommand.SampleFile} is out of date: run dotnet run --project src/ScriptTest -- annotations {AnnotationsCommand.SampleFile}");
    }

    [Fact]
    public void The_annotations_are_Lua_and_describe_every_exported_class_and_parameter()
    {
        string text = AnnotationsCommand.Generate(Root);
        // The whole text runs as one Lua chunk, so a syntax error in a stub throws here, before
        // the line checks below.
        using (var env = new LuaEnv()) env.DoString(text, "shell.lua");

        // The group after the name stops a longer name from passing for a shorter one: a line for
        // FooBar does not satisfy a class Foo.
        foreach (var (type, _) in ScriptExports.Classes)
            Assert.Matches($"(?m)^---@(class|enum) {Regex.Escape(type.Name)}( |:|$)", text);
        // Every run of ---@param lines names the parameters of the function that follows, in order.
        var lines = text.Split('\n');
        int functions = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("function ", StringComparison.Ordinal)) continue;
            functions++;
            // "function A:B(x, y) end" gives x and y. An empty parameter list gives an empty
            // array, because RemoveEmptyEntries drops the single empty string that Split would
            // otherwise return.
            var declared = Arguments().Match(lines[i]).Groups[1].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries);
            var documented = new List<string>();
            for (int j = i - 1; j >= 0 && lines[j].StartsWith("---", StringComparison.Ordinal); j--)
                if (lines[j].StartsWith("---@param ", StringComparison.Ordinal)) documented.Insert(0, lines[j].Split(' ')[1]);
            Assert.True(declared.SequenceEqual(documented), $"{lines[i]}: documented {string.Join(", ", documented)}");
        }
        // Without a lower bound the loop would also pass on text in which no line starts with
        // "function ".
        Assert.True(functions > 100, $"only {functions} functions were annotated");
        // Summaries come from the documentation comments; out and ref parameters come back as extra results,
        // and only ref parameters are passed in.
        Assert.Contains("---True when the file must be downloaded", text);
        Assert.Matches(@"(?m)^---@return number, number\nfunction WindowManager:LowUIToHighUIPos\(posx, posy\) end", text);
        Assert.Matches(@"(?m)^---@return number, number, number, number\nfunction LuaUtil\.GetRectXYWH\(temobj, x, y, w, h\) end", text);
    }

    [Fact]
    public void The_test_runner_prints_a_line_per_test_and_fails_the_run_on_a_failed_test()
    {
        var content = Directory.CreateTempSubdirectory("scripttest-run-").FullName;
        try
        {
            // Comes first because startup.lua is later written into scripts/start, a folder that
            // the code below does not create; it makes only tests and bundles/ui.
            Boot.BootFixture.WriteMinimalContent(content, channelText: "");
            Directory.CreateDirectory(Path.Combine(content, "tests"));
            File.WriteAllText(Path.Combine(content, "tests", "basic.lua"), """
                test("waits stepped seconds and sees the launch", function()
                  local before = CUtil.currentStelmTimeSec
                  wait.seconds(2)
                  expect_equal(true, math.abs(CUtil.currentStelmTimeSec - before - 2) < 0.02, "two stepped seconds")
                  expect_equal(1, launched, "launches")
                end)
                test("a failed expectation", function() wait.frames(3); expect_equal("a", "b", "letter") end)
                test("a condition that never holds", function() wait.until_true(function() return false end, 1, "nothing") end)
                """);
            // A picture on the UI root's middle panel, off the screen's centre, for the pointer calls.
            File.WriteAllText(Path.Combine(content, "scripts", "start", "startup.lua"), """
                startup = startup or {}
                function startup.launch()
                  launched = (launched or 0) + 1
                  AssetBundleManager.LoadIntelligentAssetBundle(function()
                    AssetBundleManager.LoadPrefab("ui.dat", "pad", WindowManager.mIns.middlePanel)
                  end, { "ui.dat" })
                end
                return startup
                """);
            Directory.CreateDirectory(Path.Combine(content, "bundles", "ui"));
            // A copied template sits at its parent's origin; its child keeps its place.
            File.WriteAllText(Path.Combine(content, "bundles", "ui", "pad.json"), """
                { "name": "pad", "layer": 5,
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0] },
                  "children": [ { "name": "button", "layer": 5,
                    "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [200, 200], "anchoredPosition": [300, -100] },
                    "components": [ { "type": "Engine.UI.Image", "fields": { "color": [1, 1, 1, 1] } } ] } ] }
                """);
            // The handler notes the touch code and x of a press, and from then on the largest x
            // seen. The button's anchor is the middle of the panel, at x 640, so its offset of 300
            // puts the press at 940; the drag of 120 then has to give a maxX 120 higher. Adding
            // 0.5 before math.floor rounds to the nearest pixel. The handler is cleared before the
            // expectations, so a failing one does not leave it installed.
            File.WriteAllText(Path.Combine(content, "tests", "pointer.lua"), """
                test("a drag presses on the node and moves the pointer by the distance", function()
                  ui.waitFor("middlePanel/pad/button", 10)
                  local code, pressX, maxX = nil, nil, -1
                  LuaManager.UpdateEvent = function(_, touch)
                    local x = CUtil.touchPosition.x
                    if touch == 1 or touch == 11 then code, pressX = touch, x end
                    if pressX then maxX = math.max(maxX, x) end
                  end
                  ui.drag("middlePanel/pad/button", 120, 0, 8)
                  LuaManager.UpdateEvent = nil
                  expect_equal(11, code, "touch code of the press (11: over the UI)")
                  expect_equal(940, math.floor(pressX + 0.5), "press x (the button's centre, 300 right of the middle)")
                  expect_equal(120, math.floor(maxX - pressX + 0.5), "pointer travel")
                end)
                test("a tap on a missing node", function() ui.tap("middlePanel/none") end)
                """);
            var (code, output) = ScriptTestProcess.Run(content);
            Assert.True(code == 1, output);
            Assert.Matches(@"(?m)^ok    tests/basic\.lua: waits stepped seconds and sees the launch \(\d+ frames\)$", output);
            Assert.Contains("FAIL  tests/basic.lua: a failed expectation: tests/basic.lua:7: letter: expected a, found b", output);
            Assert.Contains("FAIL  tests/basic.lua: a condition that never holds: timed out waiting for nothing", output);
            Assert.Matches(@"(?m)^ok    tests/pointer\.lua: a drag presses on the node and moves the pointer by the distance \(\d+ frames\)$", output);
            // Prefix and reason are checked separately, which leaves the text between them open.
            Assert.Contains("FAIL  tests/pointer.lua: a tap on a missing node: ", output);
            Assert.Contains("no active node at 'middlePanel/none' to press on", output);
            // The total spans both scripts: one pass and two failures from basic.lua, one of each
            // from pointer.lua.
            Assert.Matches(@"(?m)^2 passed, 3 failed$", output);
        }
        finally { Directory.Delete(content, true); }
    }

    /// <summary>
    /// Applied to single lines. The name part accepts dots and colons, so both LuaUtil.GetRectXYWH
    /// and WindowManager:LowUIToHighUIPos match, and group 1 holds the text between the
    /// parentheses.
    /// </summary>
    [GeneratedRegex(@"^function [\w.:]+\((.*)\) end$")]
    private static partial Regex Arguments();
}
