/*
 * Gives the binding direct P/Invoke access to the native Lua state, with the constants those calls
 * take and two small managed helpers. It keeps no state of its own: values travel over the stack
 * of the state passed as L, where positive indexes count from the bottom and negative ones from
 * the top. A caller typically reserves slots, pushes operands, makes the call, reads the result
 * and pops what is left. The split into two groups is a correctness rule, since a call marked
 * SuppressGCTransition must be short and must not re-enter managed code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LuaBinding.Native;

/// <summary>
/// The Lua 5.4 C API, declared against the native library that KeraLua ships.
/// Calls that never allocate (and so can never start a collection that runs a finalizer back into managed
/// code) skip the GC transition; everything that may allocate or run Lua code takes the ordinary path.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index, not a stack slot: -1000000 (Lua's default stack limit) minus 1000. It must
    /// match the limit the native library was built with.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Passed as nresults to lua_pcallk, it keeps however many results the function returns; the
    /// caller then finds the count from lua_gettop.
    /// </summary>
    public const int MultiReturn = -1;
    /// <summary>
    /// luaL_ref returns RefNil when the value is nil, and NoRef is a reference it never returns.
    /// luaL_unref ignores both, as it does any negative reference.
    /// </summary>
    public const int NoRef = -2;
    public const int RefNil = -1;

    /// <summary>
    /// The order matters: TNone and TNil are the lowest tags, so LuaRead tests for a missing or nil
    /// value with one comparison, type &lt;= TNil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserdata = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserdata = 7, TThread = 8;

    /// <summary>
    /// Integer keys in the registry table, to be read with lua_rawgeti on RegistryIndex.
    /// </summary>
    public const int RegistryMainThread = 1, RegistryGlobals = 2;

    /// <summary>
    /// GcCount reports whole kilobytes and GcCountB the remaining bytes, so results of 3 and 100
    /// mean 3 * 1024 + 100 = 3172 bytes.
    /// </summary>
    public const int GcCollect = 2, GcCount = 3, GcCountB = 4, GcStep = 5;

    /// <summary>
    /// Upvalues are numbered from 1 and lie just below the registry index: UpvalueIndex(1) is
    /// -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // --- no allocation: no GC transition ---
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);
    /// <summary>
    /// A higher top fills the new slots with nil; a lower one drops the values above it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Strings that spell a number convert too. A failure returns 0, so only isnum tells it from a
    /// real 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    /// <summary>
    /// A float converts only if it is integral: 3.0 gives 3, while 2.5 sets isnum to 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int idx);
    /// <summary>
    /// Only nil and false give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_topointer(IntPtr L, int idx);
    /// <summary>
    /// Pushes do not grow the stack, so the caller must have reserved the slot, with lua_checkstack
    /// where needed.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    /// <summary>
    /// Replaces the key on top with its value. The index is resolved while the key is still there,
    /// hence -2 for a table pushed just before it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr L, int idx, IntPtr p);

    // Grows the stack at most; a failed allocation runs an emergency collection, which runs no finalizers.
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_checkstack(IntPtr L, int n);

    // --- may allocate or run Lua code ---
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_tolstring(IntPtr L, int idx, nuint* len);
    /// <summary>
    /// Lua copies the bytes before returning, so LuaStrings may pass a stackalloc or briefly pinned
    /// buffer.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    /// <summary>
    /// Pops the value and the key below it, so a table pushed before them is at -3. A nil or NaN
    /// key raises a Lua error.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawsetp(IntPtr L, int idx, IntPtr p);
    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// The loop must therefore pop the value but leave the key.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the function and its arguments, and returns 0 on success. msgh is the handler's stack
    /// index, or 0 for none.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_where(IntPtr L, int lvl);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_newstate();
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(IntPtr L);
    /// <summary>
    /// Runs pending finalizers, so managed callbacks they use must still be alive.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(IntPtr L);

    /// <summary>
    /// Index -n - 1 names the slot that becomes the new top: n = 1 gives -2, and n = 0 gives -1,
    /// which changes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// Works from the tag alone, so light and full userdata share a name.
    /// </summary>
    public static string TypeName(int type) => type switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserdata or TUserdata => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TThread => "thread",
        _ => "?",
    };
}
