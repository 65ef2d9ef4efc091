using System.Numerics;

namespace LuaBinding.Values;

/// <summary>
/// A small C# struct of numbers (a vector, a colour) that Lua holds as a value userdata: its components are
/// copied at every crossing, so Lua and C# never share one. Up to four components, named by single letters.
/// </summary>
internal abstract class ValueShape(string luaName, string fields, Type type)
{
    public const int MaxComponents = 4;

    /// <summary>The global table that constructs values ("Vector3") and the name in messages.</summary>
    public string LuaName { get; } = luaName;

    /// <summary>One letter per component, in order ("xyz", "rgba").</summary>
    public string Fields { get; } = fields;

    public Type Type { get; } = type;

    /// <summary>Index of this shape in its environment; stored in each value.</summary>
    public int Kind;

    /// <summary>The components a constructor call leaves out.</summary>
    public System.Numerics.Vector4 Missing;

    /// <summary>Registry ref of the metatable of its values.</summary>
    public int MetatableRef;

    /// <summary>Whether values of <paramref name="other"/> convert to this shape (vectors of any size do: missing components are 0).</summary>
    public bool Accepts(ValueShape other) => other == this || IsVector && other.IsVector;

    private bool IsVector => Fields.StartsWith('x');

    public abstract Vector4 Read(object value);

    public abstract object Make(Vector4 components);
}

internal sealed class ValueShape<T>(string luaName, string fields, Func<T, Vector4> read, Func<Vector4, T> make)
    : ValueShape(luaName, fields, typeof(T)) where T : struct
{
    public override Vector4 Read(object value) => read((T)value);

    public override object Make(Vector4 components) => make(components);
}
