/*
 * Lets Lua index, measure and walk a C# object as if it were a table, through delegates supplied
 * per type. Each metamethod first passes the userdata at index 1 through Self, and the delegates
 * then work on whatever accept returned, which need not be the userdata's own object. A null from
 * accept means the object does not fit and raises an argument error.
 */
using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding.Exporting;

/// <summary>How the objects of one type read as tables; its metamethods are the targets below.</summary>
internal sealed class TableView(Func<object, object?> accept, Func<object, object, object?> get, Func<object, int> length,
    Func<object, IEnumerable<KeyValuePair<object, object?>>> pairs)
{
    public CallTarget Index(LuaEnv env, string typeName) => new ViewTarget(env, $"{typeName}[]", L =>
    {
        var key = env.ToObject(L, 2);
        // A key that converts to null never reaches get; the lookup answers null.
        env.PushObject(L, key is null ? null : get(Self(env, L, typeName), key));
        return 1;
    });

    public CallTarget Length(LuaEnv env, string typeName) => new ViewTarget(env, "__len", L =>
    {
        LuaApi.lua_pushinteger(L, length(Self(env, L, typeName)));
        return 1;
    });

    /// <summary>__pairs: next over a snapshot table of the pairs.</summary>
    public CallTarget Pairs(LuaEnv env, string typeName) => new ViewTarget(env, "__pairs", L =>
    {
        // Copied in full before any push, so changes made to the object during the loop do not
        // disturb the walk.
        var all = pairs(Self(env, L, typeName)).ToList();
        LuaEnv.EnsureStack(L, 5);
        env.PushNext(L);
        LuaApi.lua_createtable(L, 0, all.Count);
        foreach (var (key, value) in all)
        {
            env.PushTableKey(L, key);
            env.PushObject(L, value);
            LuaApi.lua_rawset(L, -3);
        }
        // The results must lie in the order a generic for expects: next, the table, then nil as
        // the starting key.
        LuaApi.lua_pushnil(L);
        return 3;
    });

    private object Self(LuaEnv env, IntPtr L, string typeName) =>
        env.TryGetUserdata(L, 1, out var o) && o is not null && accept(o) is { } self
            ? self
            : throw new LuaArgumentException(LuaArgumentException.SelfIndex, $"{typeName} expected, got {env.DescribeValue(L, 1)}");

    private sealed class ViewTarget(LuaEnv env, string name, Func<IntPtr, int> run) : CallTarget(env)
    {
        public override string Name => name;
        /// <summary>
        /// Only the target made by Index has a name ending in "[]", so it alone reports at level 2.
        /// </summary>
        public override int ErrorLevel => name.EndsWith("[]") ? 2 : 1;
        public override int Invoke(IntPtr L) => run(L);
    }
}
