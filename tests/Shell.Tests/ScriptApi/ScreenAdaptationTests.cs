/*
 * Checks how the UI adapts its design width and panel insets to the screen's shape, at start and
 * after a resize or pause. Build assembles a small UI tree, a host step lets its components start,
 * and the tests then read the offsets that were applied. Design size, screen size and the shared
 * offsets are static, so they are reset around each test. Delayed checks are timed by counting
 * frames of 0.02 s.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.ScriptApi;

public sealed class ScreenAdaptationTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);

    public ScreenAdaptationTests() => ScreenAdaptation.ResetShared();

    public void Dispose()
    {
        host.Dispose();
        // These values outlive the host, so a test that left a wide screen or design behind would
        // change the results of the next one.
        ScreenAdaptation.ResetShared();
        (Screen.width, Screen.height) = (1280, 720);
        (CUtil.designWidth, CUtil.designHeight) = (1280, 720);
    }

    private sealed record UiRoot(ScreenAdaptation Adaptation, CanvasScaler Scaler, UIRect Panel, UIRect Background);

    /// <summary>A root with a canvas scaler, one listed full-size panel and, inside it, a background that ignores the inset.</summary>
    private static UiRoot Build(bool start = true)
    {
        var root = new Node("ui");
        // The root stays inactive while the tree is put together, so the adaptation does not start
        // before its panel list is filled. Callers that pass start: false activate it themselves.
        root.SetActive(false);
        var scaler = root.AddComponent<CanvasScaler>();
        root.AddComponent<UIRect>().sizeDelta = new Vector2(1280, 720);
        var panel = Stretched(new Node("panel", root));
        var background = Stretched(new Node("bg", panel.node));
        background.node.AddComponent<IgnoreAdaptation>();
        var adaptation = root.AddComponent<ScreenAdaptation>();
        // The null entry checks that an empty slot in the list is skipped and does not stop the
        // panel from being inset.
        adaptation.vScalePanel = [panel, null];
        if (start) root.SetActive(true);
        return new UiRoot(adaptation, scaler, panel, background);
    }

    private static UIRect Stretched(Node n)
    {
        var r = n.AddComponent<UIRect>();
        // Anchors from zero to one with no size delta make the rectangle fill its parent, so the
        // offsets read later are purely the applied insets.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
        return r;
    }

    /// <summary>
    /// The long side over the short side decides, so 1080 × 2340 and 2340 × 1080 agree. Ratios of
    /// about 2.17 and 2 give 1420, about 1.93 gives 1380, and about 1.78 or 1.33 keep 1280 with no
    /// inset.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1420, 50)]
    [InlineData(2340, 1080, 1420, 50)]
    [InlineData(1080, 2160, 1420, 50)]
    [InlineData(1080, 2080, 1380, 50)]
    [InlineData(1080, 1920, 1280, 0)]
    [InlineData(1536, 2048, 1280, 0)]
    public void Elongated_screens_get_a_wider_design_and_inset_panels_that_ignoring_nodes_undo(int w, int h, int design, int inset)
    {
        (Screen.width, Screen.height) = (w, h);
        var ui = Build();
        host.Step();

        Assert.Equal((design, 720), (CUtil.designWidth, CUtil.designHeight));
        Assert.Equal(new Vector2(design, 720), ui.Scaler.referenceResolution);
        Assert.Equal((new Vector2(inset, 0), new Vector2(-inset, 0)), (ui.Panel.offsetMin, ui.Panel.offsetMax));
        Assert.Equal((new Vector2(-inset, 0), new Vector2(inset, 0)), (ui.Background.offsetMin, ui.Background.offsetMax));
        // The background spans the panel plus the inset on each side: the full design width again.
        Assert.Equal(1280f, ui.Background.rect.width, 0.01f);
        // An inset of 50 is taken off both sides: 1280 - 100 = 1180. The background adds the same
        // 100 back.
        Assert.Equal(1280f - 2 * inset, ui.Panel.rect.width, 0.01f);
    }

    [Fact]
    public void The_check_applies_nothing_when_the_design_area_has_not_changed()
    {
        (Screen.width, Screen.height) = (2340, 1080);
        var ui = Build();
        host.Step();
        // The odd offset is a marker: it survives if the check writes nothing and is overwritten
        // if the offsets are applied again.
        ui.Panel.offsetMin = new Vector2(7, 7);

        ui.Adaptation.CheckDesignRatio();
        Assert.Equal(new Vector2(7, 7), ui.Panel.offsetMin);

        (Screen.width, Screen.height) = (1920, 1080);
        // The new shape takes the design width from 1420 back to 1280, so this time the offsets
        // are written and the marker is replaced by zero.
        ui.Adaptation.CheckDesignRatio();
        Assert.Equal(Vector2.Zero, ui.Panel.offsetMin);
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 1280, 720), ui.Adaptation.lastRect);
    }

    [Fact]
    public void An_ignoring_node_that_starts_before_its_root_applies_gets_the_initial_shared_offsets()
    {
        var ui = Build(start: false);
        // Disabling the component before the root is activated keeps the adaptation from applying,
        // while the ignoring node below still starts. It then reads the shared values as
        // ResetShared left them: zero and one.
        ui.Adaptation.enabled = false;
        ui.Adaptation.node.SetActive(true);
        host.Step();

        Assert.Equal((Vector2.Zero, Vector2.One), (ui.Background.offsetMin, ui.Background.offsetMax));
    }

    [Fact]
    public void A_resize_is_checked_a_tenth_of_a_second_later_even_with_game_time_stopped()
    {
        (Screen.width, Screen.height) = (1920, 1080);
        var ui = Build();
        host.Step();

        // Going from 1920 × 1080 to 2340 × 1080 moves the design width from 1280 to 1420, so the
        // panel inset goes from 0 to 50.
        AfterASettlingMoment(() => (Screen.width, Screen.height) = (2340, 1080), () => ui.Panel.offsetMin,
            before: Vector2.Zero, after: new Vector2(50, 0));
        Assert.Equal(1420, CUtil.designWidth);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_or_resume_is_checked_a_tenth_of_a_second_later(bool paused)
    {
        (Screen.width, Screen.height) = (2340, 1080);
        var ui = Build();
        host.Step();
        // Forget what was applied, so that only the check after the pause can bring the inset back.
        ui.Adaptation.lastRect = default;
        ui.Panel.offsetMin = new Vector2(7, 7);

        AfterASettlingMoment(() => host.Loop.SendPause(paused), () => ui.Panel.offsetMin,
            before: new Vector2(7, 7), after: new Vector2(50, 0));
    }

    /// <summary>
    /// Makes the change with the game paused and reads the value on either side of the 0.1 s delay.
    /// Four frames reach 0.08 s, where the old value must still stand, and three more reach 0.14 s,
    /// where the new one must be in place. Pausing shows that the wait does not depend on game
    /// time, and the finally block lifts it even when an assertion fails.
    /// </summary>
    private void AfterASettlingMoment(Action change, Func<Vector2> read, Vector2 before, Vector2 after)
    {
        CUtil.Paused = true;
        try
        {
            change();
            host.RunFrames(4); // 0.08 s of unscaled time
            Assert.Equal(before, read());
            host.RunFrames(3);
            Assert.Equal(after, read());
        }
        finally { CUtil.Paused = false; }
    }
}
