namespace LuaBinding.Exporting;

/// <summary>The body of one exported member: reads its arguments, calls it, pushes its results.</summary>
internal delegate int Thunk(LuaEnv env, IntPtr L);

/// <summary>
/// A member's thunk in two tiers. Its first calls run the reflection thunk, made on the first call, so that
/// members a game touches once or a few times while it starts cost no compile (nor the expression library). The
/// call that reaches the tier-up count hands the compiled thunk to a worker, and the compiled thunk takes over
/// from the call after it is ready; a thunk the compiler refuses keeps the first tier. Made and called on the
/// environment's thread.
/// </summary>
internal sealed class TieredThunk(int tierUpCalls, Func<Thunk> reflect, Func<Thunk> compile)
{
    /// <summary>
    /// The calls a member runs in the first tier. Up to the sample's first screen most members are called a few
    /// times; the most called, the language getter every text lookup reads, about 150 times. Below this count the
    /// boot compiles nothing; a member called this often is worth a compile (a first-tier call costs about half a
    /// microsecond more).
    /// </summary>
    public const int DefaultTierUpCalls = 256;

    private Thunk? current;
    private Thunk? firstTier;
    private int calls;

    public Thunk Current => current ?? Start();

    private Thunk Start()
    {
        if (tierUpCalls <= 0) current = TryCompile();
        return current ??= FirstTier;
    }

    private int FirstTier(LuaEnv env, IntPtr L)
    {
        if (++calls == tierUpCalls) ThreadPool.UnsafeQueueUserWorkItem(static self =>
        {
            if (self.TryCompile() is { } compiled) Volatile.Write(ref self.current, compiled);
        }, this, preferLocal: false);
        return (firstTier ??= reflect())(env, L);
    }

    private Thunk? TryCompile()
    {
        try { return compile(); }
        catch (Exception) { return null; }
    }
}
