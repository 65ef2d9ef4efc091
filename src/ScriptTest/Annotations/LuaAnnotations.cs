using System.Reflection;
using System.Text;

namespace ScriptTest.Annotations;

/// <summary>
/// Writes the language-server annotations of the script API (---@class, ---@field, ---@param, ---@return with the
/// C# summaries) for every class and member of the export list, so that script authors get completion and type
/// checks. The same export list and sources always give the same text.
/// </summary>
public sealed class LuaAnnotations
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private static readonly HashSet<string> keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil",
        "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    private readonly DocSummaries docs;
    private readonly LuaTypeNames names;
    private readonly StringBuilder text = new();

    private LuaAnnotations(IReadOnlyList<(Type type, string[]? members)> classes, DocSummaries docs)
    {
        this.docs = docs;
        names = new LuaTypeNames(classes.Select(c => c.type));
    }

    public static string Generate(IReadOnlyList<(Type type, string[]? members)> classes, DocSummaries docs)
    {
        var a = new LuaAnnotations(classes, docs);
        a.text.Append("---@meta\n-- The script API as the shell exports it: generated from the export list and its documentation\n")
            .Append("-- comments by `dotnet run --project src/ScriptTest -- annotations FILE`. Do not edit; generate again.\n");
        a.ValueShapes();
        foreach (var (type, members) in classes.OrderBy(c => c.type.Name, StringComparer.Ordinal)) a.Class(type, members);
        a.Stubs();
        return a.text.ToString();
    }

    private void ValueShapes()
    {
        foreach (var (shape, fields) in new[] { ("Vector2", "xy"), ("Vector3", "xyz"), ("Color", "rgba") })
        {
            text.Append($"\n---A value: copied whenever it crosses between Lua and C#.\n---@class {shape}\n");
            foreach (char f in fields) text.Append($"---@field {f} number\n");
            text.Append($"---@overload fun({string.Join(", ", fields.Select(f => $"{f}?: number"))}): {shape}\n{shape} = {{}}\n");
        }
    }

    private void Class(Type type, string[]? exported)
    {
        string name = type.Name;
        text.Append('\n');
        Summary(docs.OfType(type));
        if (type.IsEnum)
        {
            text.Append($"---@enum {name}\n{name} = {{\n");
            foreach (var value in Enum.GetNames(type))
            {
                Summary(docs.OfMember(type, value), "  ");
                text.Append($"  {value} = {Convert.ToInt64(Enum.Parse(type, value))},\n");
            }
            text.Append("}\n");
            return;
        }
        string? baseName = type.BaseType is { } b && names.IsExported(b) ? $": {b.Name}" : "";
        text.Append($"---@class {name}{baseName}\n");
        var members = (exported ?? type.GetMembers(Everything).Where(m => m.DeclaringType?.Assembly == type.Assembly).Select(m => m.Name).Distinct())
            .Where(m => m != LuaBinding.LuaEnv.Constructor)
            .ToList();
        var found = members.SelectMany(m => type.GetMember(m, Everything)).ToList();
        foreach (var member in found.Where(m => m is FieldInfo or PropertyInfo).OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            var valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var summary = docs.OfMember(type, member.Name);
            text.Append($"---@field {member.Name} {names.Of(valueType, Nullability(member))}{(summary is null ? "" : " " + summary)}\n");
        }
        if (HasConstructors(type, exported))
            foreach (var ctor in type.GetConstructors().OrderBy(c => c.GetParameters().Length))
                text.Append($"---@overload fun({string.Join(", ", Inputs(ctor).Select(p => $"{LuaName(p)}: {names.Of(p.ParameterType, Nullability(p))}"))}): {name}\n");
        text.Append($"{name} = {{}}\n");
        foreach (var group in found.OfType<MethodInfo>().Where(m => !m.IsSpecialName).GroupBy(m => m.Name).OrderBy(g => g.Key, StringComparer.Ordinal))
            Method(type, group.OrderBy(m => m.GetParameters().Length).ToList());
    }

    private static bool HasConstructors(Type type, string[]? exported) =>
        !typeof(Engine.Scene.Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructors().Length > 0
        && (exported is null || exported.Contains(LuaBinding.LuaEnv.Constructor));

    private void Method(Type type, List<MethodInfo> overloads)
    {
        var first = overloads[0];
        text.Append('\n');
        Summary(docs.OfMember(type, first.Name));
        foreach (var other in overloads.Skip(1))
            text.Append($"---@overload fun({Signature(other)}){Results(other, ": ")}\n");
        foreach (var p in Inputs(first)) text.Append($"---@param {LuaName(p)} {names.Of(p.ParameterType, Nullability(p))}\n");
        var results = Returns(first).ToList();
        if (results.Count > 0) text.Append($"---@return {string.Join(", ", results)}\n");
        string call = first.IsStatic ? "." : ":";
        text.Append($"function {type.Name}{call}{first.Name}({string.Join(", ", Inputs(first).Select(LuaName))}) end\n");
    }

    private string Signature(MethodInfo m) =>
        string.Join(", ", Inputs(m).Select(p => $"{LuaName(p)}: {names.Of(p.ParameterType, Nullability(p))}"));

    private string Results(MethodInfo m, string prefix)
    {
        var results = Returns(m).ToList();
        return results.Count == 0 ? "" : prefix + string.Join(", ", results);
    }

    // What the call gives back: the result, then every out and ref parameter in order.
    private IEnumerable<string> Returns(MethodInfo m)
    {
        if (m.ReturnType != typeof(void)) yield return names.Of(m.ReturnType, Nullability(m.ReturnParameter));
        foreach (var p in m.GetParameters().Where(p => p.ParameterType.IsByRef)) yield return names.Of(p.ParameterType, Nullability(p));
    }

    private static IEnumerable<ParameterInfo> Inputs(MethodBase m) => m.GetParameters().Where(p => !p.IsOut);

    private static string LuaName(ParameterInfo p)
    {
        string n = p.Name ?? $"arg{p.Position + 1}";
        return keywords.Contains(n) ? n + "_" : n;
    }

    private void Summary(string? summary, string indent = "")
    {
        if (summary is not null) text.Append($"{indent}---{summary}\n");
    }

    private void Stubs()
    {
        var stubs = names.Unexported.OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (stubs.Count == 0) return;
        text.Append("\n-- Engine objects that scripts hold and pass back without calling into them.\n");
        foreach (var stub in stubs) text.Append($"---@class {stub}\n");
    }

    private static readonly NullabilityInfoContext nullability = new();

    private static bool Nullability(object member)
    {
        try
        {
            var info = member switch
            {
                FieldInfo f => nullability.Create(f),
                PropertyInfo p => nullability.Create(p),
                ParameterInfo p => nullability.Create(p),
                _ => null,
            };
            return info is { ReadState: NullabilityState.Nullable };
        }
        catch (InvalidOperationException) { return false; }
    }
}
