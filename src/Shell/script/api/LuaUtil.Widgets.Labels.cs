using Engine.Assets;
using Engine.Scene;
using Engine.UI;

/// <summary>Text label styling for scripts (the label's text itself is in the text helpers).</summary>
public static partial class LuaUtil
{
    /// <summary>Empties every label of the subtree's active nodes.</summary>
    public static void ClearAllText(Node? temobj)
    {
        foreach (var label in AllInSubtree<Text>(temobj)) label.text = "";
    }

    /// <summary>The bundle asset as the label's font; an asset of another kind leaves the label with none.</summary>
    public static void SetFont(Node? temobj, string? abName, string? assetName)
    {
        if (Own<Text>(temobj) is not { } label || AssetBundleManager.LoadAsset(abName, assetName) is not { } asset) return;
        label.font = asset as Font;
    }

    public static void SetTextColor(Node? temobj, long color) => With<Text>(temobj, label => label.color = WidgetColor(color));

    public static void SetSpaceFont(Node? temobj, float space) => With<Text>(temobj, label => label.lineSpacing = space);
}
