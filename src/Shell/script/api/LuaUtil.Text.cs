using Engine.Scene;
using Engine.UI;

/// <summary>Text labels for scripts; a missing node or label does nothing and reads as "".</summary>
public static partial class LuaUtil
{
    public static void SetText(Node? temobj, string? content) => With<Text>(temobj, label => label.text = content ?? "");

    public static void SetChildText(Node? temobj, string? path, string? content) => SetText(GetChild(temobj, path), content);

    public static string GetText(Node? temobj) => Own<Text>(temobj)?.text ?? "";
}
