using System.Runtime.CompilerServices;

namespace Engine.Hosting;

/// <summary>
/// State kept per game loop (a subsystem's registry), made on first use and dropped with the loop.
/// Main thread.
/// </summary>
public static class LoopLocal<T> where T : class
{
    private static readonly ConditionalWeakTable<GameLoop, T> table = new();

    /// <summary>The state of <paramref name="loop"/>, made by <paramref name="create"/> the first time.</summary>
    public static T Of(GameLoop loop, Func<GameLoop, T> create) =>
        // Asked for every frame: the lookup that finds it makes no callback (the closure lives in Make alone).
        table.TryGetValue(loop, out var state) ? state : Make(loop, create);

    private static T Make(GameLoop loop, Func<GameLoop, T> create) => table.GetValue(loop, l => create(l));

    /// <summary>The state of <paramref name="loop"/> if it was made, else null.</summary>
    public static T? Find(GameLoop loop) => table.TryGetValue(loop, out var v) ? v : null;
}
