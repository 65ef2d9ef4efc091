namespace LuaBinding.Values;

/// <summary>How C# types are named in error messages: in Lua's words where there is one.</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string) || t == typeof(char)) return "string";
        if (t == typeof(bool)) return "boolean";
        if (t.IsEnum || t.IsPrimitive) return "number";
        if (t == typeof(LuaTable) || t.IsArray || IsList(t)) return "table";
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t)) return "function";
        if (t == typeof(object)) return "value";
        return t.Name;
    }

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
