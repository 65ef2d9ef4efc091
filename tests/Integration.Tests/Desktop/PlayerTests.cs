/*
 * Runs the built Player as a process and checks what a caller sees: the exit code, the printed
 * text and the files written. The cases cover a plain headless run, content folders that pack or
 * fail to, a missing display, bad command lines and the picture in a real window. They expect exit
 * code 0 for success, 1 for content or a display that fails, and 2 for a bad command line. Content
 * and data go into a temporary folder that Dispose deletes.
 */
using Engine.Assets;

namespace Integration.Tests.Desktop;

public sealed class PlayerTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Headless_run_of_a_number_of_frames_exits_with_0()
    {
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.True(Directory.Exists(Path.Combine(folder, "data")));
    }

    [Fact]
    public void A_content_folder_is_packed_and_its_entry_module_runs_in_place_of_the_sample()
    {
        var content = Path.Combine(folder, "content");
        WriteContent(content, """
            startup = {}
            function startup.launch()
              OrvLogger.enableMsg = true
              OrvLogger.Log("content says hello, version " .. AppDefine.packageVersion)
              AppManager.ApplicationQuit()
            end
            return startup
            """);
        // The script quits by itself; 600 frames are only the upper bound.
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--no-services",
            "--content", content, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.Errors);
        // 7 is the ver in the pack.json from WriteContent, so this also shows that the packed
        // value reaches the scripts.
        Assert.Contains("content says hello, version 7", result.Output);
        Assert.DoesNotContain("sample:", result.Output);
    }

    [Fact]
    public void A_content_folder_that_does_not_pack_names_the_file_and_exits_with_1()
    {
        var content = Path.Combine(folder, "content");
        WriteContent(content, "function startup.launch( end");
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "10", "--content", content,
            "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("startup.lua", result.Errors);
    }

    /// <summary>
    /// The first file names itself as its texture, a cycle of one. In the second the fault lies in
    /// the name of the folder, x.dat, not in the JSON.
    /// </summary>
    [Theory]
    [InlineData("bundles/ui/self.sprite.json", "{\"texture\": \"self.sprite.json\"}", "reference cycle")]
    [InlineData("bundles/x.dat/Panel.json", "{\"name\": \"Panel\"}", "ends in .dat")]
    public void Content_that_used_to_crash_the_packing_exits_with_1_and_one_line_naming_the_file(string file, string text, string fault)
    {
        var content = Path.Combine(folder, "content");
        WriteContent(content, "startup = {}\nreturn startup");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, file))!);
        File.WriteAllText(Path.Combine(content, file), text);
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "10", "--content", content,
            "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(1, result.ExitCode);
        // Exactly one non-empty line is allowed, so a printed stack trace would fail here.
        string line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the folder is looked for, bundles/ui or bundles/x.dat, which fits both cases.
        Assert.Contains(Path.GetDirectoryName(file)!.Replace('\\', '/'), line);
        Assert.Contains(fault, line);
    }

    // The window library dereferences null when no display opens: the Player must say so and exit with 1 first.
    [Theory]
    [InlineData("")]
    [InlineData(":4711")]
    public void Without_a_display_the_windowed_player_exits_with_1_and_says_why(string display)
    {
        // The variable is set for the child process alone; the tests' own DISPLAY stays as it is.
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = display },
            "--no-services", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Errors}");
        Assert.Contains("no X display", result.Output + result.Errors);
    }

    /// <summary>
    /// Unlike PlayerProcess.ScriptContent, the whole module text comes from the caller and is
    /// written unchanged, so a test can supply broken Lua.
    /// </summary>
    private static void WriteContent(string dir, string entryModule)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scripts", "start"));
        File.WriteAllText(Path.Combine(dir, "pack.json"), """{ "ver": 7, "lanstr": "en" }""");
        File.WriteAllText(Path.Combine(dir, "scripts", "start", "startup.lua"), entryModule);
    }

    /// <summary>
    /// In order: an unknown option, a count that is no number, a count of zero, an option without
    /// its value, and a screenshot asked of a run without a window.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--width")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(30), args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: Player", result.Errors);
    }

    [DisplayFact]
    public void The_window_shows_the_background_picture_and_writes_a_screenshot()
    {
        // The shots folder does not exist yet, so the Player has to create it.
        var shot = Path.Combine(folder, "shots", "last.png");

        var result = PlayerProcess.Run(TimeSpan.FromSeconds(90),
            "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"), "--width", "1280", "--height", "720");

        Assert.True(result.ExitCode == 0, result.Errors);
        var screen = Texture.Decode(File.ReadAllBytes(shot), "screenshot");
        var picture = Texture.Decode(File.ReadAllBytes(PlayerProcess.RepoFile("samples/demo/files/bg_logo.png")), "bg_logo");
        Assert.Equal((1280, 720), (screen.width, screen.height));
        // Points across the picture away from its lettering: top gradient, the band, the bottom gradient.
        (int x, int y)[] points = [(40, 20), (640, 100), (1240, 250), (100, 330), (1180, 400), (60, 600), (900, 700), (1270, 715)];
        foreach (var (x, y) in points)
        {
            // Both pictures are read at the same coordinates, so the background must fill the 1280
            // × 720 window unscaled and unshifted.
            var expected = picture.GetPixel(x, y);
            var actual = screen.GetPixel(x, y);
            Assert.True(Near(expected.r, actual.r) && Near(expected.g, actual.g) && Near(expected.b, actual.b),
                $"pixel ({x}, {y}): expected {expected} from bg_logo.png, found {actual}");
        }
    }

    /// <summary>
    /// Bytes are widened to int before the subtraction, so a negative difference does not wrap: 100
    /// matches 112 but not 113.
    /// </summary>
    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 12;
}
