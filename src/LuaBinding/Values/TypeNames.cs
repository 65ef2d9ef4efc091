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
        if (t == typeof(LuaTable) || t.IsArray || IsList(t) || ListFor(t) is not null) return "table";
        if (t == typeof(Type)) return "type name";
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t)) return "function";
        if (t == typeof(object)) return "value";
        return t.Name;
    }

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>The List&lt;T&gt; that stands for a sequence interface parameter (IEnumerable&lt;T&gt;, IReadOnlyList&lt;T&gt; …), or null.</summary>
    public static Type? ListFor(Type t)
    {
        if (t == typeof(System.Collections.IEnumerable) || t == typeof(System.Collections.IList) || t == typeof(System.Collections.ICollection))
            return typeof(List<object>);
        if (!t.IsInterface || !t.IsGenericType || t.GetGenericArguments().Length != 1) return null;
        var list = typeof(List<>).MakeGenericType(t.GetGenericArguments()[0]);
        return t.IsAssignableFrom(list) ? list : null;
    }

    /// <summary>Parameter types that take more than userdata from Lua: a type by its name, an exception from any value.</summary>
    public static bool IsNamedOrAny(Type t) => t == typeof(Type) || t == typeof(Exception);
}
