/*
 * Maps reflection types to annotation names through an ordered series of tests in which the first
 * match wins. Of is the entry point and settles by-ref and optional types, while Name recurses
 * into element, argument and delegate types. Naming has a side effect, as it records unexported
 * classes, so Unexported is complete only once all types have been named; LuaAnnotations therefore
 * writes its stubs last.
 */
namespace ScriptTest.Annotations;

/// <summary>The language server's name for a C# type as it reaches scripts; notes the class types no export describes.</summary>
internal sealed class LuaTypeNames(IEnumerable<Type> exported)
{
    private readonly HashSet<Type> exported = [.. exported];
    private readonly HashSet<string> unexported = new(StringComparer.Ordinal);
    private static readonly HashSet<string> valueShapes = ["Vector2", "Vector3", "Color"];

    public IReadOnlyCollection<string> Unexported => unexported;

    public bool IsExported(Type type) => exported.Contains(type);

    public string Of(Type type, bool nullable = false)
    {
        string name = Name(type.IsByRef ? type.GetElementType()! : type);
        // For `int?` Name already gives "integer?", so the EndsWith test prevents a second mark;
        // "any" admits nil without one.
        return nullable && name is not ("any" or "nil") && !name.EndsWith('?') ? name + "?" : name;
    }

    private string Name(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Name(inner) + "?";
        if (type == typeof(void)) return "nil";
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(string) || type == typeof(char)) return "string";
        if (type == typeof(object)) return "any";
        if (type == typeof(Type)) return "string";
        // Has to come before the array test, which would turn byte[] into "integer[]".
        if (type == typeof(byte[])) return "string";
        if (type.IsEnum) return exported.Contains(type) ? type.Name : "integer";
        // bool and char are primitives too, but have already returned above, so what is left here
        // is numeric or pointer-sized.
        if (type.IsPrimitive) return type == typeof(float) || type == typeof(double) ? "number" : "integer";
        if (type == typeof(decimal)) return "number";
        if (type.IsArray) return Name(type.GetElementType()!) + "[]";
        // Action<int> becomes "fun(obj: integer)". Parameter and result types go through Name, so
        // unexported classes used only in callbacks are recorded as well.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
        {
            var ps = string.Join(", ", invoke.GetParameters().Select((p, i) => $"{p.Name ?? "p" + (i + 1)}: {Name(p.ParameterType)}"));
            return invoke.ReturnType == typeof(void) ? $"fun({ps})" : $"fun({ps}): {Name(invoke.ReturnType)}";
        }
        if (type.IsGenericType)
        {
            var args = type.GetGenericArguments();
            var def = type.GetGenericTypeDefinition();
            // Dictionary<string, int> becomes "table<string, integer>"; the one-argument test
            // below turns List<int> into "integer[]".
            if (args.Length == 2 && def.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)))
                return $"table<{Name(args[0])}, {Name(args[1])}>";
            if (args.Length == 1 && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return Name(args[0]) + "[]";
        }
        if (valueShapes.Contains(type.Name) && type.IsValueType) return type.Name;
        if (exported.Contains(type)) return type.Name;
        if (type.IsGenericType || type.IsGenericParameter || type.IsPointer) return "any";
        if (type.IsValueType) return "any";
        // Value types, generics and pointers have returned by now, so only plain reference types,
        // interfaces included, get a stub.
        unexported.Add(type.Name);
        return type.Name;
    }
}
