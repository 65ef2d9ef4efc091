using System.Numerics;

namespace Engine.Scene;

public sealed partial class Node
{
    private readonly List<Node> children = new();
    private Node? parent;

    public Node? Parent => parent;
    public int childCount => children.Count;
    public IReadOnlyList<Node> Children => children;

    public Node root
    {
        get
        {
            var n = this;
            while (n.parent is not null) n = n.parent;
            return n;
        }
    }

    public Node GetChild(int index) => children[index];

    /// <summary>
    /// The most levels a hierarchy may have. Layout, transforms and drawing walk it recursively, and scripts or
    /// bundles could otherwise build one deep enough to exhaust the stack.
    /// </summary>
    public const int MaxDepth = 256;

    /// <summary>Throws when a subtree <paramref name="height"/> levels below its top would sink past <see cref="MaxDepth"/> under <paramref name="newParent"/>.</summary>
    private static void CheckDepth(string name, Node newParent, int height)
    {
        int levels = height + 2;
        for (var p = newParent.parent; p is not null; p = p.parent) levels++;
        if (levels > MaxDepth)
            throw new InvalidOperationException($"Cannot put '{name}' under '{newParent.name}': the hierarchy would have {levels} levels, at most {MaxDepth} are allowed");
    }

    /// <summary>Levels below this node: 0 for a leaf.</summary>
    private int Height()
    {
        int height = 0;
        var pending = new Stack<(Node node, int level)>();
        pending.Push((this, 0));
        while (pending.TryPop(out var item))
        {
            height = Math.Max(height, item.level);
            foreach (var child in item.node.children) pending.Push((child, item.level + 1));
        }
        return height;
    }

    /// <summary>Re-parents the node; with <paramref name="worldPositionStays"/> its world transform is kept.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
        if (newParent is not null) CheckDepth(name, newParent, Height());

        Matrix4x4 world = localToWorldMatrix;
        if (parent is null) Scene.RemoveRoot(this);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) Scene.AddRoot(this);
        else parent.children.Add(this);
        if (worldPositionStays) SetWorldMatrix(world);
        RefreshActive();
    }

    private List<Node> Siblings => parent?.children ?? Scene.RootList;

    /// <summary>True when this node or an ancestor is to be destroyed at the end of the frame.</summary>
    public bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.parent)
                if (n.IsDestroyPending || n.IsDestroyed) return true;
            return false;
        }
    }

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Siblings;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a slash-separated path of child names, or null. An empty path is this node.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Node? n = this;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) continue;
            n = n.FindChild(segment);
            if (n is null) return null;
        }
        return n;
    }

    /// <summary>The first direct child with that name, or null.</summary>
    public Node? FindChild(string childName)
    {
        foreach (var c in children)
            if (c.name == childName && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// The active node found by name or path: a name alone matches any active node in the scene;
    /// a path "a/b" is looked up from the root nodes; a leading '/' requires the first name to be a root.
    /// </summary>
    public static Node? FindInScene(string nameOrPath)
    {
        var scene = Hosting.GameLoop.Current.Scene;
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (!nameOrPath.Contains('/'))
        {
            foreach (var r in scene.RootList.ToArray())
            {
                var hit = r.FindActiveByName(nameOrPath);
                if (hit is not null) return hit;
            }
            return null;
        }
        var trimmed = nameOrPath.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (var r in scene.RootList.ToArray())
        {
            if (r.name != first || !r.activeInHierarchy) continue;
            var hit = r.Find(rest);
            if (hit is not null && hit.activeInHierarchy) return hit;
        }
        if (nameOrPath.StartsWith('/')) return null;
        foreach (var r in scene.RootList.ToArray())
        {
            var hit = r.FindPathBelow(trimmed);
            if (hit is not null) return hit;
        }
        return null;
    }

    private Node? FindActiveByName(string n)
    {
        if (!activeInHierarchy) return null;
        if (name == n) return this;
        foreach (var c in children)
        {
            var hit = c.FindActiveByName(n);
            if (hit is not null) return hit;
        }
        return null;
    }

    private Node? FindPathBelow(string path)
    {
        if (!activeInHierarchy) return null;
        var hit = Find(path);
        if (hit is not null && hit != this && hit.activeInHierarchy) return hit;
        foreach (var c in children)
        {
            hit = c.FindPathBelow(path);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Slash-separated path of names from the root to this node.</summary>
    public string GetPath() => parent is null ? name : parent.GetPath() + "/" + name;

    /// <summary>This node and its descendants, depth first in sibling order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void DetachForDestroy()
    {
        if (parent is null) Scene.RemoveRoot(this);
        else parent.children.Remove(this);
    }
}
