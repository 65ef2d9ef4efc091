using System.Numerics;
using Engine.Scene;
using Engine.Templates;
using BuiltIn = Engine.Resources.Resources;

// Scene nodes for scripts: creating, finding, parenting, activating and destroying them.
public static partial class LuaUtil
{
    public static Node CreateGameObject(string? objname) => new(objname ?? "");

    /// <summary>A copy of the built-in template at <paramref name="path"/> under <paramref name="parent"/>, placed as <see cref="AddChild"/> places it.</summary>
    public static Node? LoadResourcePrefab(string? path, Node? parent)
    {
        if (!Valid(parent) || string.IsNullOrEmpty(path) || BuiltIn.Load<NodeTemplate>(path) is not { } template) return null;
        return AsChild(template.Instantiate(parent));
    }

    /// <summary>An active copy of <paramref name="goprefab"/> in <paramref name="parent"/>'s space, at its origin, unrotated and unscaled.</summary>
    public static Node? AddChild(Node? goprefab, Node? parent)
    {
        if (!Valid(goprefab) || !Valid(parent)) return null;
        return AsChild(NodeCopier.Copy(goprefab!, parent));
    }

    public static Node? AddRootChild(Node? goprefab) => Valid(goprefab) ? AsChild(NodeCopier.Copy(goprefab!, null)) : null;

    private static Node AsChild(Node copy)
    {
        copy.SetActive(true);
        copy.SetLocalTransform(Vector3.Zero, Quaternion.Identity, Vector3.One);
        return copy;
    }

    /// <summary>Moves <paramref name="temobj"/> under <paramref name="parentobj"/>, keeping where it is in the world.</summary>
    public static void SetParent(Node? temobj, Node? parentobj)
    {
        if (Valid(temobj) && Valid(parentobj)) temobj!.SetParent(parentobj, worldPositionStays: true);
    }

    public static Node? GetParent(Node? temobj) => Valid(temobj) ? temobj!.Parent : null;

    /// <summary>The node itself for an empty path, else the descendant at the slash-separated path, or none.</summary>
    public static Node? GetChild(Node? temobj, string? path)
    {
        if (!Valid(temobj)) return null;
        return string.IsNullOrEmpty(path) ? temobj : temobj!.Find(path);
    }

    /// <summary>The direct child at a 0-based index; none outside the children.</summary>
    public static Node? GetChildByIndex(Node? temobj, int index) =>
        Valid(temobj) && index >= 0 && index < temobj!.childCount ? temobj.GetChild(index) : null;

    public static int GetChildCount(Node? temobj) => Valid(temobj) ? temobj!.childCount : 0;

    public static int GetChildSibling(Node? temobj) => Valid(temobj) ? temobj!.GetSiblingIndex() : -1;

    public static void SetAllChildActive(Node? temobj, bool _bl) => With(temobj, n =>
    {
        foreach (var child in n.Children.ToArray()) child.SetActive(_bl);
    });

    public static void SetActive(Node? temobj, bool bactive) => With(temobj, n => n.SetActive(bactive));

    /// <summary>The node's own flag, whatever its ancestors are.</summary>
    public static bool IsActive(Node? temobj) => Valid(temobj) && temobj!.activeSelf;

    public static void SetChildActive(Node? temobj, string? path, bool bactive) => SetActive(GetChild(temobj, path), bactive);

    /// <summary>The node that owns the first component of the named kind in the subtree, or none.</summary>
    public static Node? GetHasComponentChild(Node? temobj, string? comtype, bool binactive)
    {
        if (!Valid(temobj) || ComponentKind(comtype) is not { } kind) return null;
        return temobj!.GetComponentInChildren(kind, binactive)?.node;
    }

    private static Type? ComponentKind(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try { return ComponentTypes.Find(name); }
        catch (System.Reflection.AmbiguousMatchException) { return null; }
    }

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public static void Destroy(Node? temobj) => EngineObject.Destroy(temobj);

    /// <summary>Destroys the node after <paramref name="delay"/> seconds of game time.</summary>
    public static void DestroyDelay(Node? temobj, float delay) => EngineObject.Destroy(temobj, delay);

    public static void RemoveChild(Node? temobj, string? path) => Destroy(GetChild(temobj, path));

    public static void RemoveChildren(Node? temobj) => With(temobj, n =>
    {
        foreach (var child in n.Children.ToArray()) Destroy(child);
    });

    public static bool IsValid(EngineObject? temobj) => EngineObject.IsValid(temobj);

    public static void SetName(Node? temobj, string? showname) => With(temobj, n => n.name = showname ?? "");

    public static string GetName(Node? temobj) => Valid(temobj) ? temobj!.name : "";

    /// <summary>Nothing to do here: the renderer already merges draws that share their state, static or not.</summary>
    public static void SetStaticBatch(Node? temobj) { }

    public static void SetSiblingIndex(Node? temobj, int index) => With(temobj, n => n.SetSiblingIndex(index));

    public static void SetAsFirstSibling(Node? temobj) => With(temobj, n => n.SetAsFirstSibling());

    public static void SetAsLastSibling(Node? temobj) => With(temobj, n => n.SetAsLastSibling());
}
