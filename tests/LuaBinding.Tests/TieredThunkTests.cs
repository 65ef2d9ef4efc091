using LuaBinding.Exporting;

namespace LuaBinding.Tests;

public class TieredThunkTests
{
    [Fact]
    public async Task FirstCallsRunInterpretedUntilTheCompiledThunkTakesOver()
    {
        int built = 0;
        var thunk = new TieredThunk(() =>
        {
            built++;
            return (env, L) => (int)L * 2;
        });
        var first = thunk.Current;
        Assert.Equal(42, first(null!, 21));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (ReferenceEquals(thunk.Current, first) && DateTime.UtcNow < deadline) await Task.Delay(5);
        Assert.NotSame(first, thunk.Current);
        Assert.Equal(42, thunk.Current(null!, 21));
        Assert.Equal(1, built);
    }
}
