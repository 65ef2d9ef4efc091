using Engine.Scene;
using Engine.UI;

/// <summary>One emoji picture shown by a chat bubble, stepped by its <see cref="ChatManager"/>.</summary>
public sealed class ChatInfo
{
    public Node? tra;
    public string key = "";
    public int ani_id;
    public Image? ima;
}
