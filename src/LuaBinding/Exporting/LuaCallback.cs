namespace LuaBinding.Exporting;

/// <summary>
/// A Lua function behind a delegate of up to four parameters: <see cref="DelegateFactory"/> binds the delegate
/// to one of these methods, closed over the delegate's parameter and return types. Each pushes its arguments
/// by <see cref="TypedCodec{T}"/>, makes the protected call and leaves the stack as it found it.
/// </summary>
internal sealed class LuaCallback(LuaFunction fn)
{
    public const int MaxParameters = 4;

    public void Void()
    {
        IntPtr L = fn.BeginCall(0, out int top);
        try { fn.Execute(L, top, 0, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public void Void<T1>(T1 a)
    {
        IntPtr L = fn.BeginCall(1, out int top);
        try { Push(L, a); fn.Execute(L, top, 1, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public void Void<T1, T2>(T1 a, T2 b)
    {
        IntPtr L = fn.BeginCall(2, out int top);
        try { Push(L, a); Push(L, b); fn.Execute(L, top, 2, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public void Void<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        IntPtr L = fn.BeginCall(3, out int top);
        try { Push(L, a); Push(L, b); Push(L, c); fn.Execute(L, top, 3, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public void Void<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        IntPtr L = fn.BeginCall(4, out int top);
        try { Push(L, a); Push(L, b); Push(L, c); Push(L, d); fn.Execute(L, top, 4, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public TResult Returning<TResult>()
    {
        IntPtr L = fn.BeginCall(0, out int top);
        try { return Result<TResult>(L, top, 0); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public TResult Returning<T1, TResult>(T1 a)
    {
        IntPtr L = fn.BeginCall(1, out int top);
        try { Push(L, a); return Result<TResult>(L, top, 1); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public TResult Returning<T1, T2, TResult>(T1 a, T2 b)
    {
        IntPtr L = fn.BeginCall(2, out int top);
        try { Push(L, a); Push(L, b); return Result<TResult>(L, top, 2); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public TResult Returning<T1, T2, T3, TResult>(T1 a, T2 b, T3 c)
    {
        IntPtr L = fn.BeginCall(3, out int top);
        try { Push(L, a); Push(L, b); Push(L, c); return Result<TResult>(L, top, 3); }
        finally { LuaFunction.EndCall(L, top); }
    }

    public TResult Returning<T1, T2, T3, T4, TResult>(T1 a, T2 b, T3 c, T4 d)
    {
        IntPtr L = fn.BeginCall(4, out int top);
        try { Push(L, a); Push(L, b); Push(L, c); Push(L, d); return Result<TResult>(L, top, 4); }
        finally { LuaFunction.EndCall(L, top); }
    }

    private void Push<T>(IntPtr L, T value) => TypedCodec<T>.Push(fn.Env, L, value);

    /// <summary>Runs the pushed call for one result, which sits above the handler and the function.</summary>
    private TResult Result<TResult>(IntPtr L, int top, int args)
    {
        fn.Execute(L, top, args, 1);
        return TypedCodec<TResult>.ReadResult(fn.Env, L, top + 2);
    }
}
