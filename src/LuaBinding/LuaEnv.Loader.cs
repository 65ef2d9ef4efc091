using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding;

// Module searchers for require.
public sealed partial class LuaEnv
{
    /// <summary>
    /// Adds <paramref name="loader"/> to <c>package.searchers</c>, right after the preload searcher, so that
    /// <c>require</c> asks it before the file system. The chunk is named after the name the loader wrote back.
    /// </summary>
    public void AddSearcher(LuaScriptLoader loader)
    {
        CheckThread();
        IntPtr L = ActiveState;
        int top = LuaApi.lua_gettop(L);
        try
        {
            LoadChunk(L, "local searcher = ... table.insert(package.searchers, 2, searcher)", "binding");
            PushCallable(L, new SearcherTarget(this, loader));
            PushTraceback(L);
            LuaApi.lua_rotate(L, -3, 1);
            CallProtected(L, 1, 0, top + 1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>A searcher: returns the compiled chunk and its name, or the reason the module is not here.</summary>
    private sealed class SearcherTarget(LuaEnv env, LuaScriptLoader loader) : CallTarget(env)
    {
        public override string Name => "require";

        public override int Invoke(IntPtr L)
        {
            var requested = LuaStrings.Read(L, 1) ?? throw new LuaCallException("module name expected");
            var name = requested;
            var source = loader(ref name);
            if (source is null)
            {
                LuaStrings.Push(L, $"\n\tno script asset for module '{requested}'");
                return 1;
            }
            if (TryLoadChunk(L, source, "@" + name) is { } error)
                throw new LuaCallException($"error loading module '{requested}': {error}");
            LuaStrings.Push(L, name);
            return 2;
        }
    }
}
