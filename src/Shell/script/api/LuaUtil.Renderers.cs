using Engine.Assets;
using Engine.Rendering.Models;
using Engine.Scene;

// Renderer materials and layers of the skinned and plain meshes.
public static partial class LuaUtil
{
    /// <summary>The material of the first skinned mesh renderer in the subtree (the renderer's own copy); none without one.</summary>
    public static Material? GetObjMaterial(Node? temobj) => InSubtree<SkinnedMeshRenderer>(temobj)?.instanceMaterial;

    /// <summary>Every skinned mesh renderer in the subtree draws with <paramref name="mat"/>; needs the material.</summary>
    public static void SetObjMaterial(Node? temobj, Material? mat)
    {
        if (!EngineObject.IsValid(mat)) return;
        foreach (var r in AllInSubtree<SkinnedMeshRenderer>(temobj))
        {
            r.materials = r.materials.Length == 0 ? [mat!] : [mat!, .. r.materials[1..]];
        }
    }

    public static void SetSkinnedMaterial(Node? temobj, Material? mat, Material? mat2) => SwapMaterials(Own<SkinnedMeshRenderer>(temobj), mat, mat2);

    public static void SetMeshMaterial(Node? temobj, Material? mat, Material? mat2)
    {
        // The node's own plain renderer: a skinned one is a kind of mesh renderer but not the one meant here.
        var plain = Valid(temobj) ? temobj!.GetComponents<MeshRenderer>().FirstOrDefault(r => r is not SkinnedMeshRenderer) : null;
        SwapMaterials(plain, mat, mat2);
    }

    /// <summary>First material becomes <paramref name="mat"/>; with two or more, the second becomes a valid
    /// <paramref name="mat2"/>; the list is written back so both take effect. No material: no change.</summary>
    private static void SwapMaterials(MeshRenderer? r, Material? mat, Material? mat2)
    {
        if (r is null || !EngineObject.IsValid(mat)) return;
        var list = r.materials.ToArray();
        if (list.Length == 0) return;
        list[0] = mat!;
        if (list.Length >= 2 && EngineObject.IsValid(mat2)) list[1] = mat2!;
        r.materials = list;
    }

    /// <summary>Puts the node of every skinned mesh renderer in the subtree on render layer <paramref name="layer"/>.</summary>
    public static void SetAllSkinnedLayer(Node? temobj, int layer)
    {
        if (layer is < 0 or > 31) return;
        foreach (var r in AllInSubtree<SkinnedMeshRenderer>(temobj)) r.node.layer = layer;
    }
}
