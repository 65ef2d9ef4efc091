/*
 * Exercises NodeTemplate from JSON text to live nodes: Parse checks the text against the component
 * types it names, and Instantiate builds a node tree and fills in fields, node references and
 * assets. Most cases parse a small template, instantiate it, and inspect the Holder and Marker
 * components, whose fields and Awake hook record what the template gave them. Faults come in two
 * kinds: malformed input throws a FormatException from Parse, while a reference or component type
 * that can't be found is logged and the rest of the tree is still built. The asset hook and the
 * resource roots are static, so they outlive a test unless Dispose clears them.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using BuiltIn = Engine.Resources.Resources;

namespace Engine.Tests.Templates;

public sealed class NodeTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class per test case, so each case runs under its own
    /// host, and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Static state: a resolver left here would answer asset references in whichever test ran
        // next, with a closure over this test's locals. The same goes for the roots, which may
        // point at this test's temporary folder.
        NodeTemplate.AssetResolver = null;
        BuiltIn.SetRoots();
        host.Dispose();
    }

    private static NodeTemplate Parse(string json) => NodeTemplate.Parse("t", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Node paths start at the template's root, not at the node that holds the component: the
    /// Holder on "a" has a peer with node "", which is the root's Holder. Component types appear
    /// both with their namespace and by short name, and both forms must resolve. The field
    /// "anyBehaviour" names its component because its declared type, Behaviour, would fit both the
    /// Holder and the Marker on "a".
    /// </summary>
    private const string Tree = """
    {
      "name": "root", "layer": 5, "tag": "Top",
      "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
      "components": [
        { "type": "Engine.Tests.Templates.Holder", "fields": {
            "count": 4, "speed": 2.5, "label": "hi", "flag": true, "mood": "Angry", "big": 1099511627776,
            "tint": "#FF000080", "offset": [1, 2, 3], "turn": [0, 0, 90], "area": [1, 2, 3, 4],
            "target": { "node": "a/b" },
            "peer": { "node": "a" },
            "anyBehaviour": { "node": "a", "component": "Marker" },
            "items": [{ "node": "" }, { "node": "a" }],
            "peers": [{ "node": "a" }]
        } }
      ],
      "children": [
        { "name": "a", "components": [
            { "type": "Holder", "fields": { "count": 1, "peer": { "node": "" } } },
            { "type": "Marker", "fields": { "tag": "m" } } ],
          "children": [ { "name": "b", "active": false } ] },
        { "name": "ui", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -20] } }
      ]
    }
    """;

    /// <summary>
    /// Covers one value of each plain kind. Angles are compared to three decimals because they pass
    /// through a quaternion and back. The number for "big" is 2^40, beyond an int, so it shows that
    /// longs aren't narrowed; the tint's last two hex digits, 80, are 128, hence an alpha of
    /// 128/255. Node "b" is inactive, yet Find still reaches it.
    /// </summary>
    [Fact]
    public void Instantiates_the_tree_with_transforms_flags_and_field_values()
    {
        var root = Parse(Tree).Instantiate(null);

        Assert.Equal(("root", 5, "Top"), (root.name, root.layer, root.tag));
        Assert.Equal(new Vector3(1, 2, 3), root.localPosition);
        Assert.Equal(90f, root.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.localScale);
        var h = root.GetComponent<Holder>()!;
        Assert.Equal((4, 2.5f, "hi", true, Mood.Angry, 1L << 40), (h.count, h.speed, h.label, h.flag, h.mood, h.big));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.tint);
        Assert.Equal(new Vector3(1, 2, 3), h.offset);
        Assert.Equal(90f, Euler.FromQuaternion(h.turn).Z, 3);
        Assert.Equal(new Rect(1, 2, 3, 4), h.area);
        Assert.False(root.Find("a/b")!.activeSelf);
        Assert.Equal("m", root.Find("a")!.GetComponent<Marker>()!.tag);
        var ui = root.Find("ui")!.GetComponent<UIRect>()!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-10, -20)), (ui.anchorMin, ui.anchorMax, ui.sizeDelta));
    }

    /// <summary>
    /// Instantiates the same template twice and inspects the second tree, so a reference cached
    /// from the first instantiation, or shared through the template, would fail the checks.
    /// </summary>
    [Fact]
    public void References_by_path_resolve_to_nodes_and_components_of_the_new_tree()
    {
        var template = Parse(Tree);
        var first = template.Instantiate(null);
        var second = template.Instantiate(null);

        var h = second.GetComponent<Holder>()!;
        var a = second.Find("a")!;
        Assert.Same(second.Find("a/b"), h.target);
        Assert.Same(a.GetComponent<Holder>(), h.peer);
        Assert.Same(a.GetComponent<Marker>(), h.anyBehaviour);
        Assert.Equal(new[] { second, a }, h.items);
        Assert.Equal(new[] { a.GetComponent<Holder>() }, h.peers);
        // The empty path leads from the child back to the root, so references must be resolved
        // after the nodes and components of the tree exist, in both directions.
        Assert.Same(h, a.GetComponent<Holder>()!.peer);
        Assert.NotSame(first.GetComponent<Holder>()!.target, h.target);
    }

    /// <summary>
    /// Holder copies its count and target inside Awake. Its countAtAwake starts at -1, so reading 4
    /// proves that the field was set before the hook ran, and awakeCalls of 1 that it ran once. No
    /// frame is stepped here: Awake has run by the time Instantiate returns.
    /// </summary>
    [Fact]
    public void Creation_hooks_see_fields_and_references_already_set()
    {
        var parent = new Node("parent");
        var root = Parse(Tree).Instantiate(parent);

        var h = root.GetComponent<Holder>()!;
        Assert.Same(parent, root.Parent);
        Assert.Equal((1, 4), (h.awakeCalls, h.countAtAwake));
        Assert.Same(root.Find("a/b"), h.targetAtAwake);
    }

    /// <summary>
    /// The two reference forms take separate routes: a bundle and asset pair goes to AssetResolver
    /// along with the field's type, and a resource name is looked up under the roots given to
    /// SetRoots, without its extension ("pic" finds pic.png). The resolver's list holding a single
    /// entry shows that the resource reference didn't pass through it.
    /// </summary>
    [Fact]
    public void Asset_references_come_from_the_bundle_hook_and_from_built_in_resources()
    {
        var folder = TestFiles.NewFolder();
        File.Copy(TestFiles.Repo("samples/demo/files/bg_logo.png"), Path.Combine(folder, "pic.png"));
        BuiltIn.SetRoots(folder);
        var bundled = new Texture(1, 1) { name = "bundled" };
        var asked = new List<(string, string, Type)>();
        NodeTemplate.AssetResolver = (bundle, asset, type) =>
        {
            asked.Add((bundle, asset, type));
            return asset == "tex" ? bundled : null;
        };
        var template = Parse("""
        { "name": "n", "components": [ { "type": "Holder", "fields": {
            "picture": { "bundle": "ui.dat", "asset": "tex" },
            "icon": { "resource": "pic" } } } ] }
        """);

        var h = template.Instantiate(null).GetComponent<Holder>()!;

        Assert.Same(bundled, h.picture);
        Assert.Equal([("ui.dat", "tex", typeof(Texture))], asked);
        Assert.Equal((1280, 720), (h.icon!.texture.width, h.icon.texture.height));
    }

    /// <summary>
    /// PreloadResources runs off the main thread, then the file on disk is replaced by a 2x2
    /// picture. Getting 1280x720 afterwards therefore means the instantiation took what the worker
    /// had read.
    /// </summary>
    [Fact]
    public void Built_in_resources_preloaded_on_a_worker_are_what_the_instantiation_uses()
    {
        var folder = TestFiles.NewFolder();
        var file = Path.Combine(folder, "pic.png");
        File.Copy(TestFiles.Repo("samples/demo/files/bg_logo.png"), file);
        BuiltIn.SetRoots(folder);
        var template = Parse("""
        { "name": "n", "components": [ { "type": "Holder", "fields": {
            "icon": { "resource": "pic" }, "picture": { "bundle": "ui.dat", "asset": "tex" } } } ] }
        """);
        var asked = 0;
        NodeTemplate.AssetResolver = (_, _, _) => { asked++; return null; };

        var worker = new Thread(template.PreloadResources);
        worker.Start();
        // The join must come before the file is overwritten, or the worker might read the small
        // picture and the size check would prove nothing.
        worker.Join();
        // A picture read now would be this one.
        File.WriteAllBytes(file, Engine.Tests.Bundles.Fixtures.Png(2, 2));
        var h = template.Instantiate(null).GetComponent<Holder>()!;

        Assert.Equal((1280, 720), (h.icon!.texture.width, h.icon.texture.height));
        // Bundle assets are the instantiation's alone.
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Tells the outcomes apart: an unknown component type is an error that names the type and its
    /// node, while a path to no node, a node without the wanted component and an unknown field are
    /// warnings. The Holder still gets its count of 2, so one bad entry doesn't stop the entries
    /// beside it.
    /// </summary>
    [Fact]
    public void Missing_references_and_unknown_component_types_are_logged_and_left_empty()
    {
        // Opened before Parse, so messages are caught whether they're written while parsing or
        // while instantiating.
        using var log = new LogCapture();
        var template = Parse("""
        { "name": "n", "components": [
            { "type": "NoSuchComponent" },
            { "type": "Holder", "fields": { "count": 2, "target": { "node": "nowhere" }, "peer": { "node": "c" },
                                             "picture": { "resource": "absent" }, "unknownField": 1 } } ],
          "children": [ { "name": "c" } ] }
        """);

        var root = template.Instantiate(null);

        var h = root.GetComponent<Holder>()!;
        Assert.Equal(2, h.count);
        Assert.Null(h.target);
        Assert.Null(h.peer);
        Assert.Null(h.picture);
        Assert.Contains(log.Errors, e => e.Contains("TEMPLATE") && e.Contains("'NoSuchComponent'") && e.Contains("'n'"));
        Assert.Contains(log.Warnings, w => w.Contains("nowhere"));
        Assert.Contains(log.Warnings, w => w.Contains("has no Holder"));
        Assert.Contains(log.Warnings, w => w.Contains("unknownField"));
    }

    /// <summary>
    /// Each row pairs a faulty template with a piece of the message it must produce. Field values
    /// are checked against the component's declared types during Parse, so a string for an int, 1.5
    /// for an int or a Marker reference for a Holder field fails before a node is created. An
    /// unknown key on a node throws, whereas an unknown field on a component is just a warning.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1]", "expected a node object, found an array")]
    [InlineData("""{ "components": [] }""", "name: expected a non-empty string")]
    [InlineData("""{ "name": "a/b" }""", "contains '/'")]
    [InlineData("""{ "name": "n", "colour": 1 }""", "unknown key \"colour\"")]
    [InlineData("""{ "name": "n", "position": [1, 2] }""", "position: expected an array of 3 numbers")]
    [InlineData("""{ "name": "n", "children": {} }""", "children: expected an array of nodes")]
    [InlineData("""{ "name": "n", "components": [ { "fields": {} } ] }""", "components[0]: expected a component")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "count": "3" } } ] }""", "count: expected a number (Int32), found the string \"3\"")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "count": 1.5 } } ] }""", "expected a whole number")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "mood": "Sad" } } ] }""", "expected one of Calm, Angry")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "tint": "red" } } ] }""", "tint: expected a colour")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "target": "a" } } ] }""", "target: expected a reference {\"node\"")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "peer": { "node": "", "component": "Marker" } } } ] }""", "expected a Holder, found a reference to a Marker")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "items": { "node": "" } } } ] }""", "items: expected an array")]
    [InlineData("""{ "name": "n", "components": [ { "type": "Holder", "fields": { "picture": "tex" } } ] }""", "picture: expected an asset reference")]
    public void A_malformed_template_fails_with_its_name_and_the_fault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => NodeTemplate.Parse("broken", Encoding.UTF8.GetBytes(json)));

        Assert.StartsWith("Template 'broken'", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
