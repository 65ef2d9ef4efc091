using System.Collections;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// A chat message: emoji markup ("[" and three more characters naming an emoji) becomes an EM QUAD placeholder
/// in the shown text, and when the text is enabled inside a bubble whose manager knows the emoji, a small
/// animated picture is put over each placeholder. The text mesh itself is left as it is. Main thread.
/// </summary>
public sealed class ChatText : Text
{
    /// <summary>The placeholder an emoji takes in the shown text.</summary>
    public static char emSpace = '\u2001';

    /// <summary>The emoji table in use: that of the manager of the chat text enabled last.</summary>
    public static Dictionary<string, Sprite[]>? _data;

    [NotSerialized]
    public List<UIVertex> verts = new();
    public List<ChatStruct> chats = new();
    public ChatImage? chatima;

    /// <summary>Where an emoji goes: the placeholder's index in the shown text and the emoji's key.</summary>
    public struct ChatStruct
    {
        public int posIndex;
        public string des;
    }

    /// <summary>The message with every known emoji key replaced by a placeholder; the placeholders are kept in <see cref="chats"/>.</summary>
    public string ParserText(string content)
    {
        chats.Clear();
        content ??= "";
        var output = new StringBuilder(content.Length);
        for (int i = 0; i < content.Length;)
        {
            if (i + 3 < content.Length && content[i] == '[' && _data is { } table && table.ContainsKey(content.Substring(i, 4)))
            {
                output.Append(emSpace);
                chats.Add(new ChatStruct { posIndex = output.Length - 1, des = content.Substring(i, 4) });
                i += 4;
                continue;
            }
            output.Append(content[i++]);
        }
        return output.ToString();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        chatima ??= node.Parent?.GetComponentInParent<ChatImage>();
        if (chatima?.chatMgr is not { IsDestroyed: false } manager) return;
        manager.GetData();
        if (manager.alldata.Count == 0) return;
        _data = manager.alldata;
        SetVerticesDirty();
        StartRoutine(ShowEmoji());
        ObjActive();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        if (chats.Count > 0) vh.GetUIVertexStream(verts);
    }

    /// <summary>Once the text is laid out, one emoji picture over each placeholder, registered with the manager.</summary>
    public IEnumerator ShowEmoji()
    {
        while (cachedTextGenerator.vertexCount <= 0) yield return null;
        if (chats.Count > 0 && verts.Count > 0 && chatima?.chatMgr is { IsDestroyed: false } manager && _data is { } table)
        {
            foreach (var chat in chats) Place(chat, manager, table);
        }
        verts.Clear();
    }

    private void Place(ChatStruct chat, ChatManager manager, Dictionary<string, Sprite[]> table)
    {
        var emoji = new Node("emoji");
        var image = emoji.AddComponent<Image>();
        image.raycastTarget = false;
        emoji.SetParent(node, true);
        emoji.localScale = new Vector3(1.3f, 1.3f, 1f);
        emoji.SetActive(true);
        float edge = manager.emojeSize * fontSize;
        image.rectTransform.sizeDelta = new Vector2(edge, edge);
        int at = chat.posIndex * 6;
        if (at >= 0 && at < verts.Count)
        {
            var v = verts[at].position;
            emoji.localPosition = new Vector3(v.X + fontSize / 2, v.Y + fontSize / 4, 0);
        }
        else emoji.localPosition = Vector3.Zero;
        if (table.TryGetValue(chat.des, out var frames) && frames.Length > 0) image.sprite = frames[0];
        manager.chatall.Add(new ChatInfo { tra = emoji, key = chat.des, ani_id = 0, ima = image });
    }

    /// <summary>Every child node takes the text node's own active state.</summary>
    public void ObjActive()
    {
        foreach (var child in node.Children.ToArray()) child.SetActive(node.activeSelf);
    }
}
