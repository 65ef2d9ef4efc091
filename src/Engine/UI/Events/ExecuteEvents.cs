using Engine.Logging;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>Finds and calls event handlers on nodes. A handler that fails is logged; the others still run. Main thread.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled handler of type T on the node; false when it has none.</summary>
    public static bool Execute<T>(Node? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        bool handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !IsLive(c)) continue;
            handled = true;
            try { call(handler, data); }
            catch (Exception e) { Log.Exception(e, $"UI: {typeof(T).Name} of {c.GetType().Name} on '{target.name}' failed"); }
        }
        return handled;
    }

    /// <summary>Calls the handlers of the first node from <paramref name="start"/> upwards that has one; that node, or null.</summary>
    public static Node? ExecuteHierarchy<T>(Node? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>The first node from <paramref name="start"/> upwards with an enabled handler of type T, or null.</summary>
    public static Node? GetEventHandler<T>(Node? start) where T : class, IEventSystemHandler
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            // Indexed: the list's interface would box an enumerator for each node of each event.
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i])) return n;
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
