using Engine.Assets;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>Finds an asset of a bundle for a template reference; null when there is none.</summary>
public delegate Asset? BundleAssetResolver(string bundleName, string assetName, Type assetType);

/// <summary>
/// A node tree read from JSON: names, active flags, transforms, UI rectangles and components with their field
/// values; references to nodes and components of the same tree by path, to assets by bundle and name or to
/// built-in resources. Parse on any thread; instantiate on the main thread.
/// </summary>
/// <remarks>
/// The document is the root node. A node: <c>"name"</c> (required, no '/'), <c>"active"</c> (default true),
/// <c>"layer"</c>, <c>"tag"</c>, <c>"position"</c>, <c>"rotation"</c> (Euler degrees), <c>"scale"</c> as [x, y, z],
/// <c>"rect"</c> (the fields of its UI rectangle), <c>"components"</c> and <c>"children"</c>. A component:
/// <c>{"type": "Name or Full.Name", "fields": {…}}</c>. Field values: JSON numbers, bools and strings; enum names;
/// vectors, quaternions (Euler [x, y, z] or [x, y, z, w]), rectangles [x, y, w, h] and colours [r, g, b(, a)] or
/// "#RRGGBB(AA)" as arrays; <c>{"node": "a/b"}</c> for a node by its path below the root ("" is the root);
/// <c>{"node": "a", "component": "Type"}</c> for a component (without "component", the first of the field's type, or
/// the node itself for a field that holds either kind of object);
/// <c>{"bundle": "b", "asset": "x"}</c> or <c>{"resource": "path"}</c> for an asset; arrays of those for lists.
/// </remarks>
public sealed partial class NodeTemplate : Asset
{
    private readonly NodeShape root;

    private NodeTemplate(string name, NodeShape root)
    {
        this.name = name;
        this.root = root;
    }

    /// <summary>
    /// Resolves {"bundle", "asset"} references while instantiating; the shell's asset facade sets it.
    /// Called on the main thread.
    /// </summary>
    public static BundleAssetResolver? AssetResolver { get; set; }

    /// <summary>Name of the template's root node.</summary>
    public string RootName => root.Name;

    /// <summary>
    /// Loads the built-in resources the template refers to, so that instantiating it later finds them loaded
    /// (pictures decode here, not on the main thread). Bundle assets are left to the instantiation. Any thread.
    /// </summary>
    public void PreloadResources()
    {
        Preload(root);
    }

    private static void Preload(NodeShape shape)
    {
        foreach (var component in shape.Components)
            foreach (var (_, value) in component.Fields)
                value.Preload();
        foreach (var child in shape.Children) Preload(child);
    }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (the scene root when null). Creation and enable hooks run
    /// only once every node, component and field is in place. Components of unknown types are left out and logged.
    /// Main thread.
    /// </summary>
    public Node Instantiate(Node? parent)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var built = new List<(Component component, ComponentShape spec)>();
        return DeferredActivation.Build(root.Name, parent, root.Active, node =>
        {
            Fill(node, root, built);
            var scope = new TemplateScope(name, node);
            foreach (var (component, spec) in built) ApplyFields(component, spec, scope);
        });
    }

    private void Fill(Node node, NodeShape spec, List<(Component, ComponentShape)> built)
    {
        node.layer = spec.Layer;
        if (spec.Tag is not null) node.tag = spec.Tag;
        node.SetLocalTransform(spec.Position, spec.Rotation, spec.Scale);
        foreach (var c in spec.Components)
        {
            if (c.Type is null)
            {
                Log.Error($"TEMPLATE: '{name}': node '{spec.Label}': unknown component type '{c.TypeName}'; the component is left out");
                continue;
            }
            try { built.Add((node.AddComponent(c.Type), c)); }
            catch (Exception e) { Log.Exception(e, $"TEMPLATE: '{name}': node '{spec.Label}': {c.TypeName} could not be created"); }
        }
        foreach (var childSpec in spec.Children)
        {
            var child = new Node(childSpec.Name, node);
            child.SetActive(childSpec.Active);
            Fill(child, childSpec, built);
        }
    }

    private static void ApplyFields(Component component, ComponentShape spec, TemplateScope scope)
    {
        foreach (var (member, value) in spec.Fields)
        {
            var where = new Place(spec.Owner, member.Name);
            try { member.Set(component, value.Resolve(scope, where)); }
            catch (Exception e) { Log.Exception(e.InnerException ?? e, $"TEMPLATE: '{scope.TemplateName}': {where} could not be set"); }
        }
    }
}
