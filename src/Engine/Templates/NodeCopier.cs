using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Copies a live node tree: names, active flags, transforms, layers, tags, components and their serialized
/// fields. References to nodes and components inside the copied tree are redirected to the copies; references
/// outside it and assets stay shared. Hooks run once the whole copy is built, as for templates. Main thread.
/// </summary>
public static class NodeCopier
{
    public static Node Copy(Node source, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed) throw new ArgumentException($"Cannot copy the destroyed node '{source.name}'", nameof(source));
        var map = new CopyMap();
        return DeferredActivation.Build(source.name, parent, source.activeSelf, copy =>
        {
            CopyStructure(source, copy, map);
            foreach (var (original, duplicate) in map.ComponentPairs) CopyFields(original, duplicate, map);
        });
    }

    private static void CopyStructure(Node source, Node copy, CopyMap map)
    {
        map.Nodes[source] = copy;
        map.Copies.Add(copy);
        copy.layer = source.layer;
        copy.tag = source.tag;
        copy.SetLocalTransform(source.localPosition, source.localRotation, source.localScale);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            try { map.Add(c, copy.AddComponent(c.GetType())); }
            catch (Exception e) { Log.Exception(e, $"TEMPLATE: copying '{source.name}': {c.GetType().Name} could not be created"); }
        }
        // A copy made inside its own source (a node copied under itself) must not copy what it is adding.
        foreach (var child in source.Children.ToArray())
        {
            if (child.IsDestroyed || map.Copies.Contains(child)) continue;
            var childCopy = new Node(child.name, copy);
            childCopy.SetActive(child.activeSelf);
            CopyStructure(child, childCopy, map);
        }
    }

    private static void CopyFields(Component original, Component duplicate, CopyMap map)
    {
        foreach (var member in SerializedMember.Of(original.GetType()))
        {
            try { member.Set(duplicate, map.Redirect(member.Get(original), member)); }
            catch (Exception e)
            {
                Log.Exception(e.InnerException ?? e, $"TEMPLATE: copying '{original.node.name}': {original.GetType().Name}.{member.Name} could not be set");
            }
        }
    }

    private sealed class CopyMap
    {
        public Dictionary<Node, Node> Nodes { get; } = new(ReferenceEqualityComparer.Instance);
        public HashSet<Node> Copies { get; } = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);
        public List<(Component, Component)> ComponentPairs { get; } = new();

        public void Add(Component original, Component duplicate)
        {
            components[original] = duplicate;
            ComponentPairs.Add((original, duplicate));
        }

        public object? Redirect(object? value, SerializedMember member) => member.Kind switch
        {
            ValueKind.List or ValueKind.Array when value is System.Collections.IEnumerable items => CollectionBuilder.Build(
                member.Type, member.ElementType!, items.Cast<object?>().Select(RedirectScalar).ToArray()),
            _ => RedirectScalar(value),
        };

        private object? RedirectScalar(object? value) => value switch
        {
            Node n => Nodes.GetValueOrDefault(n, n),
            Component c => components.GetValueOrDefault(c, c),
            _ => value,
        };
    }
}
