using LuaBinding.Exporting;

namespace LuaBinding;

// Exporting C# types to Lua.
public sealed partial class LuaEnv
{
    /// <summary>The member name that stands for the constructors in an export list.</summary>
    public const string Constructor = ".ctor";

    private readonly Dictionary<Type, TypeExport> exports = new();
    private readonly Dictionary<Type, TypeExport> autoExports = new();

    internal Metamethods.SharedTargets Shared { get; }

    /// <summary>
    /// Exports <paramref name="type"/> under <paramref name="luaName"/> (default: its name; dots make nested tables).
    /// Static members go on the class table, instance members on its objects, constructors make the class table
    /// callable, an enum becomes a table of numbers. <paramref name="members"/> names what to export (with
    /// <see cref="Constructor"/> for constructors); null exports every public member the type and its base types
    /// in the same assembly declare.
    /// </summary>
    public void Register(Type type, IReadOnlyCollection<string>? members = null, string? luaName = null)
    {
        CheckThread();
        Publish(type, TypeExport.Create(this, type, luaName ?? type.Name, members));
    }

    private void Publish(Type type, TypeExport export)
    {
        exports[type] = export;
        export.PublishClassTable(ActiveState);
        // Objects pushed from now on see the new members of base types too.
        metatableByType.Clear();
        foreach (var e in exports.Values) e.Invalidate();
    }

    public void Register<T>(params string[] members) => Register(typeof(T), members.Length == 0 ? null : members);

    /// <summary>
    /// Exports <paramref name="type"/> as <see cref="Register(Type, IReadOnlyCollection{string}?, string?)"/> does, its
    /// members selected on first use: the class table is in place at once, and <paramref name="members"/> is asked
    /// (and a name it gives that the type lacks reported, as a Lua error) when a script first reads, writes, calls or
    /// walks the table, or an object of the type first reaches Lua. A game's start then pays only for the classes
    /// it uses. A raw read of the table (rawget) sees nothing before that first use.
    /// </summary>
    public void RegisterOnFirstUse(Type type, Func<IReadOnlyCollection<string>?> members, string? luaName = null)
    {
        CheckThread();
        Publish(type, TypeExport.Deferred(this, type, luaName ?? type.Name, members));
    }

    /// <summary>
    /// Finds the type a script names where a <see cref="Type"/> parameter is (a component type by its name).
    /// Unset, or when it finds nothing: the exported types by their Lua names.
    /// </summary>
    public Func<string, Type?>? TypeResolver { get; set; }

    private Type? ResolveType(string name) =>
        TypeResolver?.Invoke(name) ?? exports.Values.FirstOrDefault(e => e.LuaName == name)?.Type;

    /// <summary>Whether <paramref name="type"/> was exported.</summary>
    public bool IsRegistered(Type type) => exports.ContainsKey(type);

    internal TypeExport? NearestExport(Type? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (exports.TryGetValue(t, out var e)) return e;
        return null;
    }

    /// <summary>The export of a type Lua only sees as values (a delegate made in C#), without a global table.</summary>
    internal TypeExport AutoExport(Type type)
    {
        if (!autoExports.TryGetValue(type, out var e))
            autoExports[type] = e = TypeExport.Create(this, type, type.Name, ["Invoke"]);
        return e;
    }
}
