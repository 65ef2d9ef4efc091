using System.Runtime.InteropServices;
using LuaBinding.Exporting;
using LuaBinding.Native;

namespace LuaBinding;

// C# objects in Lua: one userdata per object (kept in a weak-valued cache), holding the object's id.
public sealed partial class LuaEnv
{
    private const long UserdataMagic = 0x4C55_4142_4E44_4F42;

    [StructLayout(LayoutKind.Sequential)]
    private struct UserdataBlock
    {
        public long Magic;
        public int Id;
        public int Unused;
    }

    private object?[] objects = new object?[256];
    private readonly Stack<int> freeObjectIds = new();
    private int nextObjectId = 1;
    private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> metatableByType = new();
    private readonly int opaqueMetatableRef;

    /// <summary>Number of C# objects that Lua currently holds.</summary>
    public int ObjectCount => objectIds.Count;

    internal unsafe void PushUserdata(IntPtr L, object o)
    {
        if (objectIds.TryGetValue(o, out int id))
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, userdataCacheRef);
            if (LuaApi.lua_rawgeti(L, -1, id) == LuaApi.TUserdata)
            {
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.Pop(L, 1);
                return;
            }
            // The old userdata is being collected; it keeps its id until its finalizer frees it.
            LuaApi.Pop(L, 2);
        }
        id = AddObject(o);
        var block = (UserdataBlock*)LuaApi.lua_newuserdatauv(L, (nuint)sizeof(UserdataBlock), 0);
        block->Magic = UserdataMagic;
        block->Id = id;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, MetatableFor(L, o.GetType()));
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, userdataCacheRef);
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_rawseti(L, -2, id);
        LuaApi.Pop(L, 1);
    }

    /// <summary>
    /// Whether the value at <paramref name="idx"/> is one of this binding's userdata (the caller has checked that
    /// it is a full userdata). <paramref name="o"/> is null when the object is dead.
    /// </summary>
    internal bool TryGetUserdata(IntPtr L, int idx, out object? o)
    {
        // A light userdata (a function's hidden upvalue) is a bare address: never read through it.
        if (LuaApi.lua_type(L, idx) == LuaApi.TUserdata) return TryGetFullUserdata(L, idx, out o);
        o = null;
        return false;
    }

    /// <summary><see cref="TryGetUserdata"/> for a value the caller has seen is a full userdata.</summary>
    internal unsafe bool TryGetFullUserdata(IntPtr L, int idx, out object? o)
    {
        var block = (UserdataBlock*)LuaApi.lua_touserdata(L, idx);
        if (block is null || block->Magic != UserdataMagic)
        {
            o = null;
            return false;
        }
        o = objects[block->Id];
        if (o is not null && IsObjectAlive is { } alive && !alive(o)) o = null;
        return true;
    }

    /// <summary>Called by the userdata finalizer; a second call on the same userdata (by hand, through debug) does nothing.</summary>
    internal unsafe void ReleaseUserdata(IntPtr L, int idx)
    {
        if (LuaApi.lua_type(L, idx) != LuaApi.TUserdata) return;
        var block = (UserdataBlock*)LuaApi.lua_touserdata(L, idx);
        if (block->Magic != UserdataMagic) return;
        int id = block->Id;
        block->Magic = 0;
        block->Id = 0;
        var o = objects[id];
        objects[id] = null;
        freeObjectIds.Push(id);
        if (o is not null && objectIds.TryGetValue(o, out int current) && current == id) objectIds.Remove(o);
    }

    private int AddObject(object o)
    {
        int id = freeObjectIds.Count > 0 ? freeObjectIds.Pop() : nextObjectId++;
        if (id >= objects.Length) Array.Resize(ref objects, objects.Length * 2);
        objects[id] = o;
        objectIds[o] = id;
        return id;
    }

    private void ClearObjects()
    {
        Array.Clear(objects);
        objectIds.Clear();
        freeObjectIds.Clear();
    }

    /// <summary>Registry ref of the metatable for objects of <paramref name="type"/>: its nearest exported type's, or a plain one.</summary>
    private int MetatableFor(IntPtr L, Type type)
    {
        if (metatableByType.TryGetValue(type, out int mt)) return mt;
        var export = NearestExport(type);
        if (export is not null) mt = export.InstanceMetatable(L);
        else if (typeof(Delegate).IsAssignableFrom(type)) mt = AutoExport(type).InstanceMetatable(L);
        else mt = opaqueMetatableRef;
        metatableByType[type] = mt;
        return mt;
    }

    private int CreateOpaqueMetatable(IntPtr L)
    {
        LuaApi.lua_createtable(L, 0, 4);
        Metamethods.AddObjectBasics(this, L, "object");
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>A short description of a value for error messages: its Lua type, or the C# type of a userdata.</summary>
    internal string DescribeValue(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t != LuaApi.TUserdata) return LuaApi.TypeName(t);
        unsafe
        {
            if (ValueAt(L, idx) is var value && value is not null) return shapes[value->Kind].LuaName;
        }
        if (!TryGetUserdata(L, idx, out var o)) return "userdata";
        return o is null ? "destroyed object" : o.GetType().Name;
    }
}
