/*
 * Instantiates the built-in UI root and start scene and checks that the references held by their
 * components lead to the right nodes. The constructor sets the roots BuiltIn loads from, which
 * must happen before a Load, and Dispose resets them because they are static. Neither test steps
 * the host, so what they check must be in place as soon as Instantiate returns.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Engine.Video;
using BuiltIn = Engine.Resources.Resources;

namespace Integration.Tests.Desktop;

/// <summary>The Player's built-in templates, instantiated with the shell's own components.</summary>
public sealed class BuiltInTemplatesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BuiltInTemplatesTests() => BuiltIn.SetRoots(Path.Combine(AppContext.BaseDirectory, "builtin"));

    public void Dispose()
    {
        BuiltIn.SetRoots();
        host.Dispose();
    }

    [Fact]
    public void The_UI_root_gives_its_window_manager_every_panel_camera_and_layer()
    {
        var root = BuiltIn.Load<NodeTemplate>(WindowManager.uiRootAsset)!.Instantiate(null);

        var wm = root.GetComponent<WindowManager>()!;
        // Each key is the node name expected behind the field of the same name, so two swapped
        // references fail just as a missing one does.
        var panels = new Dictionary<string, Node?>
        {
            ["rootobj"] = wm.rootobj, ["musicAudio"] = wm.musicAudio, ["soundAudio"] = wm.soundAudio,
            ["lowCamera"] = wm.lowCamera, ["highCamera"] = wm.highCamera, ["lowUI"] = wm.lowUI, ["highUI"] = wm.highUI,
            ["retainPanel"] = wm.retainPanel, ["bgPanel"] = wm.bgPanel, ["lowPanel"] = wm.lowPanel,
            ["middlePanel"] = wm.middlePanel, ["guidePanel"] = wm.guidePanel, ["levelGuide"] = wm.levelGuide,
            ["highPanel"] = wm.highPanel, ["tipPanel"] = wm.tipPanel, ["netPanel"] = wm.netPanel,
            ["world"] = wm.world, ["maskLayer"] = wm.maskLayer,
        };
        // A null field yields a null name, which differs from its key and fails with that entry
        // shown.
        Assert.All(panels, p => Assert.Equal(p.Key, p.Value?.name));
        Assert.Same(wm, WindowManager.mIns);
        // Each canvas must draw through its own camera, low with low and high with high.
        Assert.Same(wm.lowCamera!.GetComponent<Camera>(), wm.lowUI!.GetComponent<Canvas>()!.worldCamera);
        Assert.Same(wm.highCamera!.GetComponent<Camera>(), wm.highUI!.GetComponent<Canvas>()!.worldCamera);
        Assert.NotEqual(wm.lowCamera.position.X, wm.highCamera.position.X);
        Assert.Same(wm.lowUI, wm.lowPanel!.Parent);
        Assert.Same(wm.highUI, wm.tipPanel!.Parent);
    }

    [Fact]
    public void The_start_scene_carries_main_with_its_picture_camera_video_and_launch_function()
    {
        var root = BuiltIn.Load<NodeTemplate>("start")!.Instantiate(null);

        var main = root.GetComponent<Main>()!;
        Assert.Equal("Main", root.name);
        Assert.NotEqual("", main.lauchstr);
        Assert.NotNull(main.startCamera!.GetComponent<Camera>());
        Assert.NotNull(main.defaultBG!.GetComponent<Image>()!.sprite);
        // FindChild has to reach this node even though it is inactive.
        var video = root.FindChild("LogoVideo")!;
        Assert.False(video.activeSelf);
        Assert.Same(main.startCamera.GetComponent<Camera>(), video.GetComponent<VideoPlayer>()!.targetCamera);
    }
}
