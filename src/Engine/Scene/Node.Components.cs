/*
 * Creates, looks up and destroys the components of a node. Adding attaches the component, then
 * wakes and enables it if the node is active. Destroying a node disables the behaviours of its
 * whole subtree before it starts on the destruction hooks, then removes components node by node
 * through RemoveComponent. Lookups go in the order components were added and skip destroyed ones.
 */
namespace Engine.Scene;

public sealed partial class Node
{
    private readonly List<Component> components = new();

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Creates a component of <paramref name="type"/> on this node. Its creation hook runs at once when the node is
    /// active in the hierarchy, otherwise when the node first becomes active.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed node '{name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Attached and listed before Awake runs, so the hook can use node and be found by
        // GetComponent.
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy)
        {
            c.RunAwake();
            // SyncEnabled enables only awoken behaviours, so it follows RunAwake; it is skipped
            // when Awake had the component destroyed.
            if (c is Behaviour b && !c.IsDestroyPending) b.SyncEnabled();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int count = 0;
        foreach (var c in components)
            if (c is T && !c.IsDestroyed) count++;
        if (count == 0) return [];
        var found = new T[count];
        count = 0;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found[count++] = t;
        return found;
    }

    /// <summary>The first component of type T on this node or its descendants (depth first), skipping inactive nodes unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.activeInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.activeInHierarchy) continue;
            var c = n.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SelfAndDescendants().Where(n => includeInactive || n.activeInHierarchy).SelectMany(n => n.GetComponents<T>()).ToArray();

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this node itself and doesn't check whether nodes are active.
        for (var n = this; n is not null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        // The pending flag makes SyncEnabled run OnDisable on a running behaviour, so that hook
        // comes before OnDestroy.
        c.IsDestroyPending = true;
        if (c is Behaviour b) b.SyncEnabled();
        c.RunDestroyHook();
        if (c is Behaviour bh)
        {
            // SyncEnabled returns early for a behaviour that wasn't running, yet its routines may
            // live on after enabled was set to false, and the hooks above can start new ones.
            bh.StopAllRoutines();
            bh.CancelInvoke();
        }
        components.Remove(c);
        c.IsDestroyed = true;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyPending = true;
        // Disable the whole subtree first, then run destruction hooks children first.
        var subtree = SelfAndDescendants().ToList();
        // Flags every node first, so hooks run for one node already see the whole subtree as going
        // away.
        foreach (var n in subtree) n.IsDestroyPending = true;
        foreach (var n in subtree)
            foreach (var c in n.components.ToArray())
                if (c is Behaviour b) { c.IsDestroyPending = true; b.SyncEnabled(); }
        // The list has parents before their children, so walking it backwards reaches children
        // first: A, B, C gives C, B, A.
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var n = subtree[i];
            foreach (var c in n.components.ToArray()) n.RemoveComponent(c);
            n.activeInHierarchy = false;
            n.IsDestroyed = true;
        }
        // Only the top node leaves its parent or the scene roots; links inside the subtree stay.
        DetachForDestroy();
    }
}
