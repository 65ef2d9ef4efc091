/*
 * Boots the packed shell in the headless host and checks the start sequence, the logo, the failure
 * path and both kinds of restart. Each test makes its own BootFixture, calls Boot to pack the
 * content and load the start scene, then steps frames until a condition holds. Changes to the
 * content folder must come before Boot, which packs it; changes to the packaged version file must
 * come after. The managers and application settings are static, so the tests depend on the fixture
 * resetting them and on the assembly running without parallel tests.
 */
using AssetManager;
using Engine.Scene;

namespace Integration.Tests.Boot;

public class BootTests
{
    /// <summary>
    /// Null covers both a Lua environment that does not exist yet and a launch function that has
    /// not run. Only the fixture's minimal content is known to set this global, so the sample
    /// game's test watches the log instead.
    /// </summary>
    private static bool Launched(BootFixture f) => f.LuaGlobal("launched") is not null;

    [Fact]
    public void The_boot_runs_its_sequence_to_the_launch_function()
    {
        using var f = new BootFixture();
        f.Boot();
        Assert.True(f.RunUntil(() => Launched(f)), "the launch function was not called:\n" + string.Join("\n", f.Lines));
        // The script adds one per call, so exactly 1 also rules out a second launch up to this
        // point.
        Assert.Equal(1L, Convert.ToInt64(f.LuaGlobal("launched")));

        var kernel = ManagerCenter.m_KernelObj!;
        // Checks the order of the first ten components whose type name ends in "Manager"; other
        // components and later managers are ignored.
        Assert.Equal(
            ["AppManager", "AssetBundleManager", "ResManager", "HotUpdateManager", "HttpManager", "LocalizationManager",
             "LuaManager", "ShaderManager", "SocketManager", "EncryCheckManager"],
            kernel.Components.Select(c => c.GetType().Name).Where(n => n.EndsWith("Manager")).Take(10));
        Assert.NotNull(WindowManager.mIns);
        Assert.Equal("[uiroot]", WindowManager.mIns!.node.name);
        Assert.Same(WindowManager.mIns.node.Find("rootobj/MainCamera"), SdkScript.mIns!.node);

        // The packaged version file set the application state and the run-time key.
        Assert.Equal(5, AppDefine.packageVersion);
        // BootInto sets these fields to false, 0 or empty before the scene loads, so the values
        // seen here were set during the boot: "split": 1 arrives as true.
        Assert.True(AppDefine.splitPackage);
        Assert.True(AppDefine.hotUpdate);
        Assert.Equal("en", AppDefine.languagestr);
        Assert.NotEqual("mopralvint", EncryAsset.secret);
        Assert.True(LuaManager.mIns!.IsReady);
    }

    [Fact]
    public void The_sample_game_boots_from_its_packed_start_up_bundle()
    {
        using var f = new BootFixture(BootFixture.SampleContent);
        f.Boot();
        Assert.True(f.RunUntil(() => f.Lines.Any(l => l.StartsWith("sample: launched"))), string.Join("\n", f.Lines));
    }

    [Fact]
    public void A_packaged_version_file_without_lanstr_stops_the_sequence_at_that_step()
    {
        using var f = new BootFixture();
        f.Boot();
        // Boot has written the packaged file but stepped no frame, so the edit lands before the
        // sequence reads it.
        f.EditPackagedVersion(v => v.Remove("lanstr"));
        // The step raises; once that is logged the sequence has ended, and a few more frames show nothing follows.
        Assert.True(f.RunUntil(() => f.Lines.Any(l => l.Contains("has no \"lanstr\""))), string.Join("\n", f.Lines));
        f.Host.RunFrames(30);
        Assert.False(Launched(f));
        Assert.False(LuaManager.mIns!.IsReady);
        Assert.True(AppDefine.splitPackage); // read before the missing language text ended the step
        // Still the 0 from BootInto although the file says 5, so the version is assigned only
        // after the language text has been read.
        Assert.Equal(0, AppDefine.packageVersion);
    }

    /// <summary>
    /// The marker may stand anywhere in the channel text, but its case matters: upper case plays no
    /// logo.
    /// </summary>
    [Theory]
    [InlineData("channel=abc vopamove def", true)]
    [InlineData("VOPAMOVE", false)]
    [InlineData("", false)]
    public void The_channel_marker_plays_the_logo_before_the_sequence(string channel, bool logo)
    {
        using var f = new BootFixture();
        // Replaces the empty text the fixture wrote, before Boot packs the folder.
        File.WriteAllText(Path.Combine(f.ContentDir, "files", "channelcfg.txt"), channel);
        f.Boot();
        var main = Node.FindInScene("Main")!.GetComponent<Main>()!;
        var seen = new List<int>();
        var launchedWhile = -1;
        // The condition doubles as a recorder: each check notes viodeisplay when it differs from
        // the last value noted, so 1, 1, 2, 2, 3 is kept as 1, 2, 3. launchedWhile keeps the value
        // at the first check that sees the launch.
        Assert.True(f.Host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != main.viodeisplay) seen.Add(main.viodeisplay);
            if (Launched(f) && launchedWhile < 0) launchedWhile = main.viodeisplay;
            return Launched(f);
        }, TimeSpan.FromSeconds(30)));
        Assert.Equal(logo ? [1, 2, 3] : [1], seen);
        Assert.Equal(logo ? 3 : 1, launchedWhile);
    }

    [Fact]
    public void With_the_marker_but_no_video_player_the_boot_goes_on_without_the_logo()
    {
        using var f = new BootFixture();
        File.WriteAllText(Path.Combine(f.ContentDir, "files", "channelcfg.txt"), "vopamove");
        f.Boot();
        // The scene is loaded but no frame has been stepped, so the player is gone before the boot
        // can wait for it.
        Node.FindInScene("Main")!.GetComponent<Main>()!.videoPlayer = null;
        Assert.True(f.RunUntil(() => Launched(f)), "the sequence did not start");
    }

    [Fact]
    public void ReStartGame_restarts_in_place_while_the_start_screen_is_up_and_reloads_the_scene_after()
    {
        using var f = new BootFixture();
        f.Boot();
        Assert.True(f.RunUntil(() => Launched(f)));
        // A copy, so it can be compared with the live list after both restarts.
        var managers = ManagerCenter.m_KernelObj!.Components.ToArray();
        var firstRoot = WindowManager.mIns!;

        // In place: the UI root is rebuilt and the sequence runs again; the login wishes are not stored.
        firstRoot.ReStartGame(true, 3);
        // BootInto starts the count at 1, so one restart gives 2.
        Assert.Equal(2, AppManager.loginCount);
        Assert.False(AppManager.bautologin);
        Assert.Equal(1, AppManager.logintype);
        Assert.True(f.RunUntil(() => WindowManager.mIns is not null && WindowManager.mIns != firstRoot));
        Assert.False(EngineObject.IsValid(firstRoot));
        // The count goes on from 1 to 2 because the Lua global outlives the restart; a fresh
        // environment would give 1 again.
        Assert.True(f.RunUntil(() => Convert.ToInt64(f.LuaGlobal("launched")) == 2), "the restart in place did not call the launch function");

        // After the start screen is dismissed: the wishes are stored and scene 0 loads again.
        var wm = WindowManager.mIns!;
        wm.CompleteUpdate();
        wm.CompleteUpdate();
        f.Host.Step();
        Assert.Null(Node.FindInScene("Main"));
        wm.ReStartGame(true, 3);
        Assert.Equal((3, true, 3), (AppManager.loginCount, AppManager.bautologin, AppManager.logintype));
        Assert.True(f.RunUntil(() => Node.FindInScene("Main") is not null));
        Assert.True(f.RunUntil(() => Convert.ToInt64(f.LuaGlobal("launched")) == 3), "the reloaded scene did not call the launch function");
        // The reload must keep the same manager instances in the same order, under a single Kernel
        // root.
        Assert.Equal(managers, ManagerCenter.m_KernelObj!.Components.ToArray());
        Assert.Single(f.Host.Loop.Scene.Roots, r => r.name == "Kernel");
        // The fixture restores loginCount but not these two statics, so they are put back here for
        // the tests that follow.
        AppManager.bautologin = false;
        AppManager.logintype = 1;
    }
}
