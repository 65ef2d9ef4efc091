using Engine.Scene;

// The text effect, frame-sequence picture and chat picture of a node (the shell's own UI components).
public static partial class LuaUtil
{
    /// <summary>The outline colour of the node's text effect, from a colour integer as the other widget colours.</summary>
    public static void SetTextOutlineColor(Node? temobj, long color) => With<TextEffect>(temobj, e => e.SetEffectOutLineColor(WidgetColor(color)));

    /// <summary>Enables the node's text effect when <paramref name="_state"/> is 1, disables it for any other value.</summary>
    public static void SetTextEffectEnable(Node? temobj, int _state) => With<TextEffect>(temobj, e => e.enabled = _state == 1);

    public static void SetImageAnimationFramerate(Node? temobj, int value) => With<ImageAnimation>(temobj, a => a.Framerate = value);

    /// <summary>Gives the chat picture on <paramref name="temobj"/> the chat manager on <paramref name="go2"/>; both must exist.</summary>
    public static void SetChatImageData(Node? temobj, Node? go2)
    {
        if (Own<ChatManager>(go2) is not { } manager) return;
        With<ChatImage>(temobj, image => image.chatMgr = manager);
    }
}
