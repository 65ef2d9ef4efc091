using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>How a serialized value is stored and copied.</summary>
public enum ValueKind
{
    /// <summary>
    /// Numbers, bools, strings, enums, vectors, quaternions, colours, rectangles, and structs whose public fields
    /// are all plain (an effect style): copied as they are.
    /// </summary>
    Plain,
    /// <summary>A node; inside a copied tree it is redirected to the copy.</summary>
    Node,
    /// <summary>A component; inside a copied tree it is redirected to the copy.</summary>
    Component,
    /// <summary>An asset, shared by the copies.</summary>
    Asset,
    /// <summary>A list of one of the kinds above.</summary>
    List,
    /// <summary>An array of one of the kinds above.</summary>
    Array,
}

/// <summary>Classifies member types into the kinds that templates and copies support.</summary>
public static class ValueKinds
{
    private static readonly HashSet<Type> plainTypes =
    [
        typeof(bool), typeof(string), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Rect),
        typeof(Rendering.Color32), typeof(Particles.MinMaxFloat), typeof(Particles.MinMaxColor),
    ];

    /// <summary>The kind of <paramref name="type"/>, or null when it cannot be serialized.</summary>
    public static ValueKind? Of(Type type)
    {
        if (ElementOf(type) is { } element)
            return ScalarKind(element) is null ? null : type.IsArray ? ValueKind.Array : ValueKind.List;
        return ScalarKind(type);
    }

    /// <summary>The element type of a supported list or one-dimensional array, else null.</summary>
    public static Type? ElementOf(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>Whether values of <paramref name="type"/> are copied as they are.</summary>
    public static bool IsPlain(Type type) => plainTypes.Contains(type) || type.IsEnum || IsPlainStruct(type, 0);

    /// <summary>A struct of public fields that are all plain, nested at most a few levels.</summary>
    internal static bool IsPlainStruct(Type type, int depth) =>
        type.IsValueType && !type.IsPrimitive && !type.IsEnum && !type.IsGenericType && depth <= 3 && HasOnlyPlainFields(type, depth);

    // Apart from the checks above, which every number of a template goes through: its closure is made only here.
    private static bool HasOnlyPlainFields(Type type, int depth)
    {
        var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        return fields.Length > 0 && Array.TrueForAll(fields, f => plainTypes.Contains(f.FieldType) || f.FieldType.IsEnum || IsPlainStruct(f.FieldType, depth + 1));
    }

    private static ValueKind? ScalarKind(Type type)
    {
        if (IsPlain(type)) return ValueKind.Plain;
        if (type == typeof(Node)) return ValueKind.Node;
        // A node or a component field (an object of either kind) reads as a component reference, a node without "component".
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(EngineObject)) return ValueKind.Component;
        if (typeof(Asset).IsAssignableFrom(type)) return ValueKind.Asset;
        return null;
    }
}
