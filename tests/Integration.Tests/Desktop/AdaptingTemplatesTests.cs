/*
 * Checks that built-in templates loaded through BuiltIn fit a 2340 × 1080 screen. The constructor
 * points BuiltIn at the builtin folder beside the tests and sets the screen size; each test then
 * instantiates a template, steps the host one frame and reads the sizes. Roots, screen size,
 * design size and ScreenAdaptation's shared state are static, so Dispose resets them for the tests
 * that follow.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Templates;
using Engine.UI;
using BuiltIn = Engine.Resources.Resources;

namespace Integration.Tests.Desktop;

/// <summary>The Player's start scene and UI root adapt to elongated screens.</summary>
public sealed class AdaptingTemplatesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AdaptingTemplatesTests()
    {
        BuiltIn.SetRoots(Path.Combine(AppContext.BaseDirectory, "builtin"));
        ScreenAdaptation.ResetShared();
        (Screen.width, Screen.height) = (2340, 1080);
    }

    public void Dispose()
    {
        host.Dispose();
        BuiltIn.SetRoots();
        ScreenAdaptation.ResetShared();
        (Screen.width, Screen.height) = (1280, 720);
        (CUtil.designWidth, CUtil.designHeight) = (1280, 720);
    }

    [Fact]
    public void The_UI_root_insets_its_screens_panels_and_both_canvases_take_the_wider_design()
    {
        var root = BuiltIn.Load<NodeTemplate>(WindowManager.uiRootAsset)!.Instantiate(null);
        host.Step();

        // At height 720 the screen's shape alone would give 720 × 2340 / 1080 = 1560; the expected
        // design width is 1420.
        Assert.Equal(1420, CUtil.designWidth);
        foreach (var canvas in new[] { "rootobj/lowUI", "rootobj/highUI" })
            Assert.Equal(new Vector2(1420, 720), root.Find(canvas)!.GetComponent<CanvasScaler>()!.referenceResolution);
        foreach (var panel in new[] { "lowUI/lowPanel", "lowUI/middlePanel", "highUI/highPanel", "highUI/tipPanel" })
            Assert.Equal(new Vector2(50, 0), root.Find("rootobj/" + panel)!.GetComponent<UIRect>()!.offsetMin);
        // These two layers fill the whole screen, so the 50-unit inset must not reach them.
        foreach (var fullScreen in new[] { "lowUI/bgPanel", "highUI/maskLayer" })
            Assert.Equal(Vector2.Zero, root.Find("rootobj/" + fullScreen)!.GetComponent<UIRect>()!.offsetMin);
    }

    [Fact]
    public void The_start_scene_canvas_takes_the_wider_design()
    {
        var start = BuiltIn.Load<NodeTemplate>("start")!.Instantiate(null);
        host.Step();

        Assert.Equal(new Vector2(1420, 720), start.Find("Canvas")!.GetComponent<CanvasScaler>()!.referenceResolution);
    }
}
