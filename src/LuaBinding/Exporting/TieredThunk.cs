using System.Linq.Expressions;

namespace LuaBinding.Exporting;

/// <summary>
/// A member's thunk, built on its first call and run interpreted at first, so that the call does not wait for the
/// compiler (scripts touch hundreds of members once each while a game starts). A worker compiles it meanwhile, and
/// the compiled thunk takes over from the next call after. Made and called on the environment's thread.
/// </summary>
internal sealed class TieredThunk(Func<Expression<Thunk>> build)
{
    private Thunk? current;

    public Thunk Current => current ?? Start();

    private Thunk Start()
    {
        var lambda = build();
        current = lambda.Compile(preferInterpretation: true);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // A tree the compiler refuses keeps running interpreted.
            try { current = lambda.Compile(); }
            catch (Exception) { }
        }, null);
        return current;
    }
}
