/*
 * Checks what a copy of a node tree shares with its source and what it has for itself. Most tests
 * build the same small tree, whose holder components point at each other, at nodes inside and
 * outside the tree and at a texture, then copy the root and inspect the result. References within
 * the tree must lead to the copies and others stay as they are. Creation hooks must run after the
 * fields are set, and for an inactive copy not before it is activated.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class NodeCopierTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>root(Holder) → a(Holder, Marker) → b; plus an outside node the holders also point at.</summary>
    private static (Node root, Node a, Node b, Node outside, Texture picture) BuildTree()
    {
        var outside = new Node("outside");
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", a);
        var picture = new Texture(2, 2) { name = "pic" };
        var top = root.AddComponent<Holder>();
        var inner = a.AddComponent<Holder>();
        a.AddComponent<Marker>();
        top.count = 3;
        top.label = "top";
        top.tint = new Color(1, 0, 0, 0.5f);
        top.offset = new Vector3(1, 2, 3);
        top.mood = Mood.Angry;
        // Needs more than 32 bits, so a copy that went through an int would lose it.
        top.big = 1L << 40;
        top.target = b;
        top.peer = inner;
        // Mixes nodes of the tree with an outside one, so the elements have to be mapped one by
        // one.
        top.items = [a, b, outside];
        // Contains the holder itself, and with inner.peer below the references form a cycle that a
        // copier must not follow endlessly.
        top.peers = [inner, top];
        top.picture = picture;
        // Must not be copied, so it differs from the 7 that the copy is expected to have.
        top.hidden = 99;
        inner.target = outside;
        inner.peer = top;
        inner.anyBehaviour = a.GetComponent<Marker>();
        a.localPosition = new Vector3(5, 6, 7);
        a.localScale = new Vector3(2, 2, 2);
        // Inactive by its own flag while its parent stays active, which shows whether flags are
        // copied node by node.
        b.SetActive(false);
        root.layer = 5;
        a.tag = "Special";
        return (root, a, b, outside, picture);
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var (root, a, b, outside, picture) = BuildTree();

        var copy = NodeCopier.Copy(root, null);

        var copyA = copy.FindChild("a")!;
        var copyB = copyA.FindChild("b")!;
        var top = copy.GetComponent<Holder>()!;
        var inner = copyA.GetComponent<Holder>()!;
        Assert.NotSame(root, copy);
        Assert.Same(copyB, top.target);
        Assert.Same(inner, top.peer);
        Assert.Equal(new Node[] { copyA, copyB, outside }, top.items);
        Assert.Equal(new[] { inner, top }, top.peers);
        Assert.Same(outside, inner.target);
        Assert.Same(top, inner.peer);
        Assert.Same(copyA.GetComponent<Marker>(), inner.anyBehaviour);
        // Assets are shared with the source, not copied.
        Assert.Same(picture, top.picture);
        // The source keeps its own references.
        Assert.Same(b, root.GetComponent<Holder>()!.target);
        // The collection itself is a new one; sharing it would let a change to the copy reach the
        // source.
        Assert.NotSame(root.GetComponent<Holder>()!.items, top.items);
    }

    [Fact]
    public void Copies_values_transforms_flags_layers_and_tags_but_not_unserialized_fields()
    {
        var (root, _, _, _, _) = BuildTree();

        var copy = NodeCopier.Copy(root, null);

        var top = copy.GetComponent<Holder>()!;
        Assert.Equal(("root", 3, "top", Mood.Angry, 1L << 40), (copy.name, top.count, top.label, top.mood, top.big));
        Assert.Equal(new Color(1, 0, 0, 0.5f), top.tint);
        Assert.Equal(new Vector3(1, 2, 3), top.offset);
        // The source holds 99, so this value did not come from it.
        Assert.Equal(7, top.hidden);
        var copyA = copy.FindChild("a")!;
        Assert.Equal(new Vector3(5, 6, 7), copyA.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), copyA.localScale);
        Assert.Equal((5, "Special"), (copy.layer, copyA.tag));
        Assert.False(copyA.FindChild("b")!.activeSelf);
        Assert.True(copyA.activeSelf);
    }

    [Fact]
    public void Creation_hooks_run_after_every_field_of_the_copy_is_set()
    {
        var (root, _, b, _, _) = BuildTree();

        var copy = NodeCopier.Copy(root, null);

        var top = copy.GetComponent<Holder>()!;
        Assert.Equal(1, top.awakeCalls);
        // The holder notes its count when it wakes: 3 means the value was already in place by
        // then.
        Assert.Equal(3, top.countAtAwake);
        // The target lies two levels below the holder, so the whole tree must exist and its
        // references be mapped before the first hook runs.
        Assert.Same(copy.FindChild("a")!.FindChild("b"), top.targetAtAwake);
        Assert.NotSame(b, top.targetAtAwake);
    }

    [Fact]
    public void An_inactive_source_gives_an_inactive_copy_whose_hooks_wait_for_activation()
    {
        var (root, _, _, _, _) = BuildTree();
        root.SetActive(false);
        var parent = new Node("parent");

        var copy = NodeCopier.Copy(root, parent);

        Assert.Same(parent, copy.Parent);
        // The new parent is active, so the copy is inactive by its own flag, taken from the
        // source.
        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.awakeCalls);
        copy.SetActive(true);
        // The values survive the wait and are there when Awake finally runs.
        Assert.Equal(3, copy.GetComponent<Holder>()!.countAtAwake);
    }

    [Fact]
    public void Copying_a_destroyed_node_is_refused()
    {
        var node = new Node("gone");
        // Takes effect at once, so no frame is needed before the copy is tried.
        EngineObject.DestroyImmediate(node);

        var e = Assert.Throws<ArgumentException>(() => NodeCopier.Copy(node, null));
        // The name can still be read after destruction, and the message uses it to say which node
        // was meant.
        Assert.Contains("gone", e.Message);
    }
}
