using System.Reflection;

namespace LuaBinding.Exporting;

/// <summary>What both tiers of accessor thunks need to know of an exported field or property.</summary>
internal static class Members
{
    public static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        _ => throw NotAccessor(member),
    };

    public static Type ValueType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw NotAccessor(member),
    };

    private static ArgumentException NotAccessor(MemberInfo member) => new($"{member.Name} is neither a field nor a property");
}
