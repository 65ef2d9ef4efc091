using System.Runtime.CompilerServices;
using LuaBinding.Exporting;
using LuaBinding.Native;

namespace LuaBinding;

/// <summary>
/// A Lua function kept by C#. <see cref="Call"/> runs it in a protected call; a Lua error comes back as a
/// <see cref="LuaScriptException"/> with the traceback. <see cref="ToDelegate"/> wraps it into a delegate
/// type, always the same delegate object for the same type.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> owners = new();

    private Type? firstType;
    private Delegate? firstDelegate;
    private Dictionary<Type, Delegate>? otherDelegates;

    internal LuaFunction(LuaEnv env, int reference) : base(env, reference) { }

    /// <summary>Calls the function with <paramref name="args"/> and returns all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        IntPtr L = BeginCall(args.Length, out int top);
        try
        {
            foreach (var a in args) Env.PushObject(L, a);
            return Env.CallAndCollect(L, top, args.Length);
        }
        finally
        {
            EndCall(L, top);
        }
    }

    public T ToDelegate<T>() where T : Delegate => (T)ToDelegate(typeof(T));

    public Delegate ToDelegate(Type type)
    {
        if (firstType == type) return firstDelegate!;
        if (otherDelegates is not null && otherDelegates.TryGetValue(type, out var known)) return known;
        var d = DelegateFactory.Create(type, this);
        owners.AddOrUpdate(d, this);
        if (firstType is null)
        {
            firstType = type;
            firstDelegate = d;
        }
        else (otherDelegates ??= new())[type] = d;
        return d;
    }

    /// <summary>The Lua function a delegate wraps, if it was made by <see cref="ToDelegate"/>.</summary>
    public static LuaFunction? Behind(Delegate d) => owners.TryGetValue(d, out var fn) ? fn : null;

    /// <summary>
    /// Pushes the traceback handler and the function, with room for <paramref name="args"/> arguments after them;
    /// <paramref name="top"/> is the stack top to restore.
    /// </summary>
    internal IntPtr BeginCall(int args, out int top)
    {
        if (Env.IsDisposed) throw new ObjectDisposedException(nameof(LuaEnv), "The Lua environment of this function is closed");
        Env.CheckThread();
        IntPtr L = Env.ActiveState;
        LuaEnv.EnsureStack(L, args + 2);
        top = LuaApi.lua_gettop(L);
        Env.PushTraceback(L);
        Push(L);
        return L;
    }

    /// <summary>Runs the pushed call; its results start at <paramref name="top"/> + 2.</summary>
    internal void Execute(IntPtr L, int top, int nargs, int nresults) => Env.CallProtected(L, nargs, nresults, top + 1);

    internal static void EndCall(IntPtr L, int top) => LuaApi.lua_settop(L, top);
}
