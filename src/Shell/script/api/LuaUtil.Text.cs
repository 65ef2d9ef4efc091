using Engine.Scene;
using Engine.UI;

/// <summary>Text labels for scripts; a missing node or label does nothing and reads as "".</summary>
public static partial class LuaUtil
{
    public static void SetText(Node? temobj, string? content)
    {
        var label = LabelOf(temobj);
        if (label is not null) label.text = content ?? "";
    }

    public static void SetChildText(Node? temobj, string? path, string? content) => SetText(GetChild(temobj, path), content);

    public static string GetText(Node? temobj) => LabelOf(temobj)?.text ?? "";

    /// <summary>The node itself for an empty path, else the descendant at the slash-separated path, or none.</summary>
    public static Node? GetChild(Node? temobj, string? path)
    {
        if (!EngineObject.IsValid(temobj)) return null;
        return string.IsNullOrEmpty(path) ? temobj : temobj!.Find(path);
    }

    private static Text? LabelOf(Node? temobj) => EngineObject.IsValid(temobj) ? temobj!.GetComponent<Text>() : null;
}
