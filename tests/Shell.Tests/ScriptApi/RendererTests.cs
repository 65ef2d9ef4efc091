/*
 * Checks how material and layer helpers treat skinned and plain mesh renderers, both on a single
 * node and across a subtree. Materials are told apart by name where a swap is checked, and by
 * reference where sharing matters. The host is created before the nodes of each test and disposed
 * after them.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Rendering.Models;
using Engine.Scene;

namespace Shell.Tests.ScriptApi;

public class RendererTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Each call builds a new material, so two calls with the same name still give different
    /// objects.
    /// </summary>
    private static Material M(string name) => new("Lit/Default") { name = name };

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2, true, "new,second")]      // two materials and a valid second: both change
    [InlineData(2, false, "new,b")]          // no second material given: only the first
    [InlineData(1, true, "new")]             // one material ignores the second
    [InlineData(0, true, "")]                // no material: nothing changes
    public void Swapping_a_renderers_materials(int count, bool second, string expected)
    {
        var node = new Node("hero");
        var skinned = node.AddComponent<SkinnedMeshRenderer>();
        var plain = node.AddComponent<MeshRenderer>();
        skinned.materials = new[] { M("a"), M("b") }.Take(count).ToArray();
        // ToArray gives the plain renderer its own array, so a swap on one renderer cannot show up
        // in the other.
        plain.materials = skinned.materials.ToArray();

        LuaUtil.SetSkinnedMaterial(node, M("new"), second ? M("second") : null);
        LuaUtil.SetMeshMaterial(node, M("new"), second ? M("second") : null);
        Assert.Equal(expected, string.Join(",", skinned.materials.Select(m => m.name)));
        Assert.Equal(expected, string.Join(",", plain.materials.Select(m => m.name)));

        // A null first material cancels the whole call, so even a valid second one is not applied
        // and the names stay as they were.
        LuaUtil.SetSkinnedMaterial(node, null, M("x"));                 // needs the first material
        Assert.Equal(expected, string.Join(",", skinned.materials.Select(m => m.name)));
    }

    [Fact]
    public void Subtree_materials_and_layers_of_skinned_meshes()
    {
        var root = new Node("party");
        var shared = M("skin");
        var a = new Node("a", root).AddComponent<SkinnedMeshRenderer>();
        var b = new Node("b", root).AddComponent<SkinnedMeshRenderer>();
        var prop = new Node("prop", root) { layer = 3 }.AddComponent<MeshRenderer>();
        a.materials = [shared];
        b.materials = [shared, M("eyes")];

        // The root has no renderer itself, so the material comes from a renderer below it. The
        // first read makes a copy and later reads return that same copy, while b keeps the shared
        // material.
        var own = LuaUtil.GetObjMaterial(root)!;
        Assert.NotSame(shared, own);                                   // the renderer's own copy
        Assert.Same(own, LuaUtil.GetObjMaterial(root));
        Assert.Same(shared, b.materials[0]);
        Assert.Null(LuaUtil.GetObjMaterial(new Node("empty")));

        var gold = M("gold");
        LuaUtil.SetObjMaterial(root, gold);
        // The first slot of both skinned renderers is replaced, and "eyes" in b's second slot
        // survives.
        Assert.Equal(["gold", "gold", "eyes"], a.materials.Concat(b.materials).Select(m => m.name));

        LuaUtil.SetAllSkinnedLayer(root, 9);
        // Layers change on the nodes that carry a skinned renderer. The plain mesh keeps layer 3
        // and the root, which has no renderer, keeps 0.
        Assert.Equal((9, 9, 3, 0), (a.node.layer, b.node.layer, prop.node.layer, root.layer));
    }
}
