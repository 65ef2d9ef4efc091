/*
 * Checks where SdkScript.InitManager puts the bridge component and how long the static instance
 * lives. The class builds its own scene in each test instead of using SdkTestBase, because that
 * base already creates a camera and calls InitManager. Nodes are created first, then InitManager
 * picks one, and host.Step runs a frame so that pending work takes effect.
 */
using Engine.Hosting;
using Engine.Scene;

namespace Shell.Tests.Sdk;

public class SdkInitTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        PlatformServices.Reset();
    }

    [Fact]
    public void The_bridge_sits_on_the_main_camera_node_once()
    {
        var uiRoot = new Node("[uiroot]");
        // A camera-like node without the tag, placed first, so a search that took the first child
        // would pick the wrong one.
        new Node("LowCamera", uiRoot);
        var camera = new Node("MainCamera", uiRoot) { tag = SdkScript.MainCameraTag };

        SdkScript.InitManager();
        SdkScript.InitManager();
        host.Step();

        Assert.Same(camera, SdkScript.mIns!.node);
        Assert.Single(camera.GetComponents<SdkScript>());
        // Searches the whole scene, inactive nodes included, so a second bridge on some other node
        // would be found too.
        Assert.Single(host.Loop.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<SdkScript>(true)));
    }

    [Fact]
    public void An_inactive_camera_does_not_count_and_without_any_the_bridge_gets_its_own_node()
    {
        var hidden = new Node("MainCamera") { tag = SdkScript.MainCameraTag };
        hidden.SetActive(false);

        SdkScript.InitManager();

        var bridgeNode = SdkScript.mIns!.node;
        Assert.NotSame(hidden, bridgeNode);
        Assert.Equal("MainCamera", bridgeNode.name);
        // Two nodes now share this name; the lookup gives the bridge's node, not the inactive one,
        // so host answers sent by name arrive.
        Assert.Same(bridgeNode, Node.FindInScene("MainCamera"));
    }

    [Fact]
    public void Destroying_the_bridge_clears_the_instance_and_the_next_init_makes_a_new_one()
    {
        var camera = new Node("Cam") { tag = SdkScript.MainCameraTag };
        SdkScript.InitManager();
        var first = SdkScript.mIns;

        EngineObject.Destroy(first);
        host.Step();
        Assert.Null(SdkScript.mIns);

        SdkScript.InitManager();
        Assert.NotSame(first, SdkScript.mIns);
        Assert.Same(camera, SdkScript.mIns!.node);
    }

    [Fact]
    public void Answers_reach_the_node_the_host_was_given()
    {
        var bridge = new RecordingHostBridge();
        PlatformServices.HostBridge = bridge;
        new Node("Cam") { tag = SdkScript.MainCameraTag };
        SdkScript.InitManager();
        string? login = null;
        SdkScript.mIns!.loginsuccess_callback = p => login = p;

        // The round trip depends on the name: the host is handed "Cam" and addresses its answer to
        // that same text.
        SdkScript.Login(SdkScript.mIns.name);
        var call = bridge.CallsTo("startLogin").Single();
        bridge.SendAnswer((string)call.Args[0]!, "LoginSuccess", "ok");
        host.Step();

        Assert.Equal("ok", login);
    }
}
