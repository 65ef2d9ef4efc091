using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// One serialized member of a component type: a public instance field, or a public read/write property,
/// of a supported kind and not marked <see cref="NotSerializedAttribute"/>. Any thread (reflection only).
/// </summary>
public sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, Members> cache = new();

    // In order for copying, and by name for templates, which look a member up for every value they read.
    private sealed class Members(List<SerializedMember> inOrder)
    {
        public readonly IReadOnlyList<SerializedMember> InOrder = inOrder;
        public readonly Dictionary<string, SerializedMember> ByName = ByFirstName(inOrder);

        // A member hidden by a derived one of the same name keeps the name: base members come first.
        private static Dictionary<string, SerializedMember> ByFirstName(List<SerializedMember> members)
        {
            var byName = new Dictionary<string, SerializedMember>(members.Count, StringComparer.Ordinal);
            foreach (var m in members) byName.TryAdd(m.Name, m);
            return byName;
        }
    }

    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? propertyInfo;

    private SerializedMember(FieldInfo? fieldInfo, PropertyInfo? propertyInfo, Type type, ValueKind kind)
    {
        this.fieldInfo = fieldInfo;
        this.propertyInfo = propertyInfo;
        Type = type;
        Kind = kind;
        ElementType = ValueKinds.ElementOf(type);
        Name = fieldInfo?.Name ?? propertyInfo!.Name;
    }

    public string Name { get; }
    public Type Type { get; }
    public ValueKind Kind { get; }

    /// <summary>The element type of a list or array member, else null.</summary>
    public Type? ElementType { get; }

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : propertyInfo!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(target, value);
        else propertyInfo!.SetValue(target, value);
    }

    /// <summary>The serialized members of a component type, base class members first.</summary>
    public static IReadOnlyList<SerializedMember> Of(Type componentType) => MembersOf(componentType).InOrder;

    /// <summary>The serialized member of that name, or null.</summary>
    public static SerializedMember? Find(Type componentType, string name) =>
        MembersOf(componentType).ByName.GetValueOrDefault(name);

    private static Members MembersOf(Type componentType) => cache.GetOrAdd(componentType, t => new Members(Collect(t)));

    private static List<SerializedMember> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<SerializedMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // Fields, then properties, each in declaration order: a property setter may rely on the fields.
            foreach (var m in t.GetMembers(flags).OrderBy(m => m is PropertyInfo).ThenBy(m => m.MetadataToken))
            {
                if (m.IsDefined(typeof(NotSerializedAttribute), true) || m.IsDefined(typeof(NonSerializedAttribute), true)) continue;
                var member = m switch
                {
                    FieldInfo f when !f.IsInitOnly && !f.IsLiteral => Make(f, null, f.FieldType),
                    PropertyInfo p when p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0
                        => Make(null, p, p.PropertyType),
                    _ => null,
                };
                if (member is not null) result.Add(member);
            }
        }
        return result;
    }

    private static SerializedMember? Make(FieldInfo? f, PropertyInfo? p, Type type) =>
        ValueKinds.Of(type) is { } kind ? new SerializedMember(f, p, type, kind) : null;

    public override string ToString() => $"{Name} ({Type.Name})";
}
