/*
 * Checks how the LuaUtil widget setters act on a node's components, including nodes that lack the
 * component concerned. xUnit builds a new instance per test, so each test gets its own scene and
 * disposes it afterwards.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Shell.Tests.Widgets;

public sealed class WidgetEffectApiTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Text_effect_outline_colour_and_enabling_go_by_the_widget_rules()
    {
        var label = WidgetScene.Add(scene.Canvas, "title", new Vector2(200, 40));
        label.AddComponent<Text>();
        var effect = label.AddComponent<TextEffect>();

        LuaUtil.SetTextOutlineColor(label, 0x00FF0080);
        // The colour is packed as RRGGBBAA: 0x00FF0080 splits into 00, FF, 00, 80, giving red 0,
        // green 255, blue 0, alpha 128.
        Assert.Equal((0, 255, 0, 128), (effect.effect.outlineColor.r, effect.effect.outlineColor.g, effect.effect.outlineColor.b, effect.effect.outlineColor.a));
        LuaUtil.SetTextEffectEnable(label, 2);                 // any value but 1 disables
        Assert.False(effect.enabled);
        LuaUtil.SetTextEffectEnable(label, 1);
        Assert.True(effect.enabled);
        // Nothing is asserted here: the test passes as long as the call does not throw.
        LuaUtil.SetTextOutlineColor(new Node("plain"), 0x00FF0080);   // no effect: nothing
    }

    [Fact]
    public void Frame_rate_and_chat_manager_reach_their_components_only_when_both_exist()
    {
        var frames = WidgetScene.Add(scene.Canvas, "emoji", new Vector2(32, 32)).AddComponent<ImageAnimation>();
        LuaUtil.SetImageAnimationFramerate(frames.node, -12);
        // A negative rate must come back unchanged, neither clamped nor made positive.
        Assert.Equal(-12, frames.Framerate);

        var picture = WidgetScene.Add(scene.Canvas, "bubble", new Vector2(32, 32)).AddComponent<ChatImage>();
        var managerNode = WidgetScene.Add(scene.Canvas, "chat", new Vector2(32, 32));
        // The node exists but carries no ChatManager, so the reference must stay null; the same
        // call succeeds once the component is added.
        LuaUtil.SetChatImageData(picture.node, managerNode);   // no manager there yet
        Assert.Null(picture.chatMgr);
        var manager = managerNode.AddComponent<ChatManager>();
        LuaUtil.SetChatImageData(picture.node, managerNode);
        Assert.Same(manager, picture.chatMgr);
    }
}
