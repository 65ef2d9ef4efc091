namespace LuaBinding.Interop;

/// <summary>
/// Something Lua can call: an exported method, a member accessor, a metamethod. Lua reaches it through a C
/// closure whose one upvalue is this target's id in the <see cref="Dispatcher"/>. Runs on the thread that runs
/// the Lua state (the main thread).
/// </summary>
internal abstract class CallTarget(LuaEnv env)
{
    public LuaEnv Env { get; } = env;

    /// <summary>Id in the dispatcher; 0 until first pushed.</summary>
    public int Id;

    /// <summary>How the target is named in error messages, e.g. "Calc.Add" or "Counter:Scale".</summary>
    public abstract string Name { get; }

    /// <summary>Runs the call with its arguments on the stack of <paramref name="L"/>; returns the number of results.</summary>
    public abstract int Invoke(IntPtr L);

    /// <summary>Stack index of the first argument (2 for members called with a receiver or through a metamethod).</summary>
    public virtual int ArgBase => 1;

    /// <summary>The stack level whose location prefixes its errors: 1 is the caller; accessors run inside the binding's index function, so theirs is 2.</summary>
    public virtual int ErrorLevel => 1;

    /// <summary>The error text for a failure inside the call.</summary>
    public string Describe(Exception e) => e switch
    {
        LuaScriptException lua => lua.Message,
        LuaCallException call => call.Message,
        LuaArgumentException { Index: LuaArgumentException.SelfIndex } self => $"calling '{Name}' on bad self ({self.Problem})",
        LuaArgumentException arg => DescribeArgument(arg),
        _ => $"{Name}: {e.GetType().Name}: {e.Message}",
    };

    protected virtual string DescribeArgument(LuaArgumentException arg) =>
        $"bad argument #{arg.Index - ArgBase + 1} to '{Name}' ({arg.Problem})";

    /// <summary>Runs another target inside this one, keeping that target's own error text.</summary>
    protected static int InvokeInner(CallTarget inner, IntPtr L)
    {
        try
        {
            return inner.Invoke(L);
        }
        catch (Exception e) when (e is not LuaScriptException and not LuaCallException)
        {
            throw new LuaCallException(inner.Describe(e));
        }
    }
}
