using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Finds component types by name across the loaded assemblies and the assemblies they reference
/// (the shell's components live in an assembly that may not be loaded yet). Any thread.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> cache = new(StringComparer.Ordinal);
    private static readonly object loadSync = new();
    private static bool referencesLoaded;

    static ComponentTypes()
    {
        // A name not found before may belong to an assembly loaded since.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            foreach (var (name, type) in cache)
                if (type is null) cache.TryRemove(name, out _);
        };
    }

    /// <summary>
    /// The concrete component type with that full name, or else that simple name; null when there is none.
    /// A simple name shared by several types throws <see cref="AmbiguousMatchException"/> naming them.
    /// </summary>
    public static Type? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (cache.TryGetValue(name, out var known)) return known;
        var found = Search(name);
        if (found is null)
        {
            LoadReferencedAssemblies();
            found = Search(name);
        }
        cache[name] = found;
        return found;
    }

    private static Type? Search(string name)
    {
        var candidates = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            foreach (var t in SafeTypes(asm))
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) candidates.Add(t);
            }
        }
        return candidates.Count switch
        {
            0 => null,
            1 => candidates[0],
            _ => throw new AmbiguousMatchException(
                $"Component name '{name}' matches several types: {string.Join(", ", candidates.Select(c => c.FullName))}; use the full name"),
        };
    }

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard";

    private static void LoadReferencedAssemblies()
    {
        lock (loadSync)
        {
            if (referencesLoaded) return;
            referencesLoaded = true;
            var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
            var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
            while (queue.Count > 0)
            {
                foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
                {
                    if (IsFramework(reference.Name) || !seen.Add(reference.Name ?? "")) continue;
                    try { queue.Enqueue(Assembly.Load(reference)); }
                    catch (Exception) { /* a reference that cannot load holds no component we could use */ }
                }
            }
        }
    }
}
