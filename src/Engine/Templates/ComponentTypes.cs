using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Finds component types by name. The engine's and the shell's types are registered by list, so that templates
/// find them without a search; any other name is looked up among the other types of the registered assemblies,
/// then across the loaded assemblies and the assemblies they reference (a test's or a tool's own components).
/// Any thread.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> cache = new(StringComparer.Ordinal);
    private static readonly object loadSync = new();
    private static readonly object registerSync = new();
    private static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly List<Assembly> registeredAssemblies = new();
    private static bool referencesLoaded;

    static ComponentTypes()
    {
        Register(EngineComponentTypes.All);
        // A name not found before may belong to an assembly loaded since.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            foreach (var (name, type) in cache)
                if (type is null) cache.TryRemove(name, out _);
        };
    }

    /// <summary>
    /// Makes concrete component types known by their full and simple names. Registering a type again does nothing.
    /// </summary>
    public static void Register(params ReadOnlySpan<Type> types)
    {
        lock (registerSync)
        {
            foreach (var type in types)
            {
                if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type))
                    throw new ArgumentException($"Expected a concrete component type, found {type.FullName}", nameof(types));
                if (!byFullName.TryAdd(type.FullName!, type)) continue;
                if (!bySimpleName.TryGetValue(type.Name, out var sameName)) bySimpleName[type.Name] = sameName = new List<Type>(1);
                sameName.Add(type);
                if (!registeredAssemblies.Contains(type.Assembly)) registeredAssemblies.Add(type.Assembly);
            }
            // Earlier answers may have come from a search that a registered type now settles.
            cache.Clear();
        }
    }

    /// <summary>
    /// The concrete component type with that full name, or else that simple name; null when there is none.
    /// A simple name shared by several types throws <see cref="AmbiguousMatchException"/> naming them.
    /// </summary>
    public static Type? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (cache.TryGetValue(name, out var known)) return known;
        var found = FindRegistered(name);
        if (found is null)
        {
            Assembly[] assemblies;
            lock (registerSync) assemblies = registeredAssemblies.ToArray();
            found = Search(name, assemblies);
        }
        if (found is null) found = Search(name, AppDomain.CurrentDomain.GetAssemblies());
        if (found is null)
        {
            LoadReferencedAssemblies();
            found = Search(name, AppDomain.CurrentDomain.GetAssemblies());
        }
        cache[name] = found;
        return found;
    }

    private static Type? FindRegistered(string name)
    {
        lock (registerSync)
        {
            if (byFullName.TryGetValue(name, out var type)) return type;
            return bySimpleName.TryGetValue(name, out var sameName) ? Single(name, sameName) : null;
        }
    }

    private static Type? Search(string name, IEnumerable<Assembly> assemblies)
    {
        var candidates = new List<Type>();
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            foreach (var t in SafeTypes(asm))
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) candidates.Add(t);
            }
        }
        return Single(name, candidates);
    }

    private static Type? Single(string name, List<Type> candidates) => candidates.Count switch
    {
        0 => null,
        1 => candidates[0],
        _ => throw new AmbiguousMatchException(
            $"Component name '{name}' matches several types: {string.Join(", ", candidates.Select(c => c.FullName))}; use the full name"),
    };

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
