/*
 * Runs the player as a separate process on a copy of the sample content whose startup script is
 * replaced by one that opens the settings screen and logs what it shows. The C# side sees the
 * player only through its exit code, its output lines marked "settings: " and a screenshot. The
 * script counts its starts in the stored data: the first start makes the choices, later ones only
 * report. Both runs of the headless test share one data folder, which is how stored choices reach
 * the second start.
 */
using Engine.Assets;

namespace Integration.Tests.Desktop;

/// <summary>
/// The sample's settings screen, opened by a start module in place of the sample's (the same template and
/// settings module), then its guided step over the Close button.
/// </summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();
    private readonly string content;

    /// <summary>
    /// The script below reads test_run, 0 when nothing is stored, and adds one. On run 1 it logs
    /// the screen's state before it changes the widgets, so that line shows the starting values; on
    /// run 2 it skips the changes and logs what was stored.
    /// </summary>
    public SettingsScreenTests()
    {
        content = Path.Combine(folder, "content");
        // The copy comes first because the script written next replaces the one it brings along;
        // the repository's sample is left untouched.
        Copy(PlayerProcess.RepoFile("samples/demo"), content);
        // First run: the player's choices go through the widgets; later runs read back what the screen shows.
        File.WriteAllText(Path.Combine(content, "scripts", "start", "startup.lua"), """
            startup = {}
            require "start.settings"
            local function at(path) return LuaUtil.GetChild(settings.screen, path) end
            function startup.launch()
              OrvLogger.enableMsg = true
              OrvLogger.enableError = true
              AssetBundleManager.LoadIntelligentAssetBundle(startup.afterLoad, { "ui.dat" })
            end
            function startup.afterLoad()
              local wm = WindowManager.mIns
              local run = DataUtil.GetInt("test_run", 0) + 1
              DataUtil.SetInt("test_run", run)
              if run == 1 then LocalizationManager.LocalLanguage = 22 end
              settings.open(wm.middlePanel)
              wm:CompleteUpdate()
              OrvLogger.Log("settings: shows " .. LuaUtil.GetText(at("panel/language/dropdown/Label"))
                .. string.format(", volume %.2f", LuaUtil.GetSliderValue(at("panel/volume/slider")))
                .. ", music " .. tostring(LuaUtil.GetToggleState(at("panel/music/music")))
                .. ", vibration " .. tostring(LuaUtil.GetToggleState(at("panel/vibration/vibration"))))
              if run == 1 then
                LuaUtil.Setdropdownvalue(at("panel/language/dropdown"), 1)
                LuaUtil.SetSliderValue(at("panel/volume/slider"), 0.25)
                LuaUtil.SetToggleState(at("panel/music/music"), false)
                LuaUtil.SetToggleState(at("panel/vibration/vibration"), true)
              end
              ExtraUtil.GetLuaBehaviour(wm.rootobj, true)
              LuaUtil.DelayInvoke(wm.rootobj, 300, settings.showTutorial)
            end
            return startup
            """);
    }

    public void Dispose() => Directory.Delete(folder, true);

    private static void Copy(string from, string to)
    {
        // Folders are made before files because File.Copy doesn't create them. The listing leaves
        // out the top folder itself, hence the separate call after the loop.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Keeps the lines in output order. Trim also removes a carriage return left by the split,
    /// which the exact comparison would trip over.
    /// </summary>
    private string[] Lines(PlayerProcess.Result result) =>
        result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("settings: ")).ToArray();

    /// <summary>
    /// Every call passes the same data folder, so a second call in one test continues from what the
    /// first stored. A failed exit shows the player's errors and output as the message.
    /// </summary>
    private PlayerProcess.Result Headless()
    {
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--no-services",
            "--content", content, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(result.ExitCode == 0, result.Errors + result.Output);
        return result;
    }

    [Fact]
    public void What_the_player_chooses_on_the_settings_screen_is_stored_and_shown_on_the_next_start()
    {
        var first = Lines(Headless());
        // The comparison is exact, so order and extra lines count. The "shows" line comes before
        // "language 40" because it is logged before the dropdown is changed, and the tutorial
        // comes last because the script delays it.
        Assert.Equal(["settings: opened", "settings: shows 日本語, volume 0.80, music true, vibration false", "settings: language 40",
            "settings: tutorial"], first);

        var second = Lines(Headless());
        // Matches the choices made by the first run: dropdown entry 1, slider 0.25, music off and
        // vibration on.
        Assert.Contains("settings: shows 简体中文, volume 0.25, music false, vibration true", second);
    }

    [DisplayFact]
    public void The_window_shows_the_screen_dimmed_except_the_hole_over_the_close_button()
    {
        // The folder is new for each test, so this is a first run: the script itself moves the
        // slider to 0.25, which gives the quarter fill checked below.
        var shot = Path.Combine(folder, "settings.png");
        var result = PlayerProcess.Run(TimeSpan.FromSeconds(90), "--frames", "90", "--no-services", "--screenshot", shot,
            "--content", content, "--data-dir", Path.Combine(folder, "data"), "--width", "1280", "--height", "720");

        Assert.True(result.ExitCode == 0, result.Errors);
        // Checked before the pixels, since the dimming and the hole exist only once the delayed
        // tutorial has opened.
        Assert.Contains("settings: tutorial", Lines(result));
        var screen = Texture.Decode(File.ReadAllBytes(shot), "screenshot");
        Assert.Equal((1280, 720), (screen.width, screen.height));
        // Points from the top-left: the Close button shows through the hole in its own gold, the Tutorial button
        // beside it is dimmed from its light blue, the volume fill (a quarter) is dimmed gold over a darker track.
        var close = screen.GetPixel(780, 606);
        Assert.True(close.r > 230 && close.g > 170 && close.b < 120, $"close button {close}");
        var tutorial = screen.GetPixel(500, 606);
        // Low values show the dimming, and blue above red shows that the button's own tint is
        // still there beneath it.
        Assert.True(tutorial.r < 90 && tutorial.g < 90 && tutorial.b < 110 && tutorial.b > tutorial.r, $"dimmed tutorial button {tutorial}");
        var fill = screen.GetPixel(600, 196);
        var track = screen.GetPixel(900, 196);
        // Both points are on the slider's row: x = 600 within the filled quarter, x = 900 beyond
        // it. They are compared with each other, as dimming darkens both.
        Assert.True(fill.r > fill.g && fill.g > fill.b && fill.r > track.r + 30, $"volume fill {fill} over track {track}");
        var corner = screen.GetPixel(100, 100);
        Assert.True(corner.r < 30 && corner.g < 30 && corner.b < 30, $"dimmed corner {corner}");
    }
}
