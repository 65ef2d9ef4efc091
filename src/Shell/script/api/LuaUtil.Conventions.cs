using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;

// The rules every family of the script helpers follows: nodes are checked first, components are the node's own
// unless a subtree is searched (inactive nodes skipped), nothing is logged, and a missing node or component gives
// the function's default or hands the in-out numbers back as they came.
public static partial class LuaUtil
{
    private static bool Valid(Node? n) => EngineObject.IsValid(n);

    /// <summary>The first component of kind T on the node itself, or null for a missing node.</summary>
    private static T? Own<T>(Node? n) where T : class => Valid(n) ? n!.GetComponent<T>() : null;

    /// <summary>The first component of kind T in the node's subtree, skipping nodes inactive in the hierarchy.</summary>
    private static T? InSubtree<T>(Node? n) where T : class => Valid(n) ? n!.GetComponentInChildren<T>() : null;

    /// <summary>Every component of kind T in the node's subtree, skipping nodes inactive in the hierarchy.</summary>
    private static T[] AllInSubtree<T>(Node? n) where T : class => Valid(n) ? n!.GetComponentsInChildren<T>() : [];

    /// <summary>Runs <paramref name="act"/> on the node's own component of kind T when there is one.</summary>
    private static void With<T>(Node? n, Action<T> act) where T : class
    {
        if (Own<T>(n) is { } c) act(c);
    }

    /// <summary>Runs <paramref name="act"/> on a valid node.</summary>
    private static void With(Node? n, Action<Node> act)
    {
        if (Valid(n)) act(n!);
    }

    /// <summary>Hands a value of a valid node back through in-out numbers; they stay as they came otherwise.</summary>
    private static void Read(Node? temobj, Func<Node, Vector3> value, ref float x, ref float y, ref float z)
    {
        if (Valid(temobj)) Put(value(temobj!), ref x, ref y, ref z);
    }

    /// <summary>Hands a vector back through in-out numbers.</summary>
    private static void Put(Vector3 v, ref float x, ref float y, ref float z) => (x, y, z) = (v.X, v.Y, v.Z);

    private static void Put(Vector2 v, ref float x, ref float y) => (x, y) = (v.X, v.Y);

    /// <summary>A colour integer: RRGGBBAA in the low 32 bits, each channel over 255.</summary>
    internal static Color ColorOf(long rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>An asset of an open bundle by the synchronous lookup; one of another kind counts as none.</summary>
    private static T? BundleAsset<T>(string? abName, string? assetName) where T : Asset =>
        AssetBundleManager.LoadAsset(abName, assetName) as T;
}
