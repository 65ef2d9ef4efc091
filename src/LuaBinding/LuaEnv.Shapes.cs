using System.Numerics;
using System.Runtime.InteropServices;
using LuaBinding.Exporting;
using LuaBinding.Native;
using LuaBinding.Values;

namespace LuaBinding;

// Vectors and colours: value userdata with their components inline, made from Lua by calling the shape's table.
public sealed partial class LuaEnv
{
    private const long ValueMagic = 0x4C55_4156_414C_5545;

    [StructLayout(LayoutKind.Sequential)]
    internal unsafe struct ValueBlock
    {
        public long Magic;
        public int Kind;
        public int Unused;
        public fixed double Components[ValueShape.MaxComponents];
    }

    private readonly List<ValueShape> shapes = new();
    private readonly Dictionary<Type, ValueShape> shapeByType = new();

    /// <summary>
    /// Lets Lua hold <typeparamref name="T"/> as a value: a global table <paramref name="luaName"/> that makes
    /// values when called (<c>Vector3(1, 2, 3)</c>, missing components from <paramref name="missing"/>), one letter field per component
    /// (<paramref name="fields"/>, e.g. "xyz"), arithmetic (+, -, unary -, * and / by a number or by a value
    /// component-wise), == and tostring. Parameters, results, fields and properties of type
    /// <typeparamref name="T"/> take and give such values. System.Numerics' Vector2 and Vector3 are built in.
    /// </summary>
    public void RegisterValueShape<T>(string luaName, string fields, Func<T, Vector4> read, Func<Vector4, T> make,
        Vector4 missing = default) where T : struct
    {
        CheckThread();
        if (fields.Length is 0 or > ValueShape.MaxComponents || fields.Distinct().Count() != fields.Length)
            throw new ArgumentException($"A value shape has one to {ValueShape.MaxComponents} distinct one-letter fields, got \"{fields}\"", nameof(fields));
        if (shapeByType.ContainsKey(typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} already has a value shape");
        var shape = new ValueShape<T>(luaName, fields, read, make) { Kind = shapes.Count, Missing = missing };
        shapes.Add(shape);
        shapeByType[typeof(T)] = shape;
        IntPtr L = ActiveState;
        shape.MetatableRef = Shared.Values.CreateMetatable(L, shape);
        Shared.Values.PublishConstructor(L, shape);
    }

    private void RegisterBuiltInShapes()
    {
        RegisterValueShape<Vector2>("Vector2", "xy", v => new Vector4(v.X, v.Y, 0, 0), c => new Vector2(c.X, c.Y));
        RegisterValueShape<Vector3>("Vector3", "xyz", v => new Vector4(v.X, v.Y, v.Z, 0), c => new Vector3(c.X, c.Y, c.Z));
    }

    internal bool TryGetShape(Type type, out ValueShape shape) => shapeByType.TryGetValue(type, out shape!);

    internal ValueShape ShapeAt(int kind) => shapes[kind];

    /// <summary>Pushes a new value userdata of <paramref name="shape"/>, its components 0.</summary>
    internal unsafe ValueBlock* PushValue(IntPtr L, ValueShape shape)
    {
        var block = (ValueBlock*)LuaApi.lua_newuserdatauv(L, (nuint)sizeof(ValueBlock), 0);
        block->Magic = ValueMagic;
        block->Kind = shape.Kind;
        for (int i = 0; i < ValueShape.MaxComponents; i++) block->Components[i] = 0;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, shape.MetatableRef);
        LuaApi.lua_setmetatable(L, -2);
        return block;
    }

    internal unsafe void PushValue(IntPtr L, ValueShape shape, object value)
    {
        var c = shape.Read(value);
        var block = PushValue(L, shape);
        block->Components[0] = c.X;
        block->Components[1] = c.Y;
        block->Components[2] = c.Z;
        block->Components[3] = c.W;
    }

    /// <summary>The value block at <paramref name="idx"/>, or null when it holds no value of this binding.</summary>
    internal unsafe ValueBlock* ValueAt(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TUserdata) return null;
        var block = (ValueBlock*)LuaApi.lua_touserdata(L, idx);
        return block->Magic == ValueMagic && (uint)block->Kind < (uint)shapes.Count ? block : null;
    }

    /// <summary>The value at <paramref name="idx"/> as a <paramref name="shape"/> value, or null when it is none.</summary>
    internal unsafe object? ReadValue(IntPtr L, int idx, ValueShape shape)
    {
        var block = ValueAt(L, idx);
        if (block is null || !shape.Accepts(shapes[block->Kind])) return null;
        var c = block->Components;
        return shape.Make(new Vector4((float)c[0], (float)c[1], (float)c[2], (float)c[3]));
    }
}
