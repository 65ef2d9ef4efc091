/*
 * Checks how TieredThunk moves from its first delegate to the compiled one, first alone with
 * hand-made factories and then through a real environment. The two delegates return different
 * numbers, so a result tells which tier ran. The takeover may come some time after the count is
 * reached, so the tests poll for it with Until.
 */
using LuaBinding.Exporting;

namespace LuaBinding.Tests;

public class TieredThunkTests
{
    [Fact]
    public void TheFirstTierRunsUntilTheCountThenTheCompiledThunkTakesOver()
    {
        // These count how often each factory runs, not the calls: (1, 1) means that each delegate
        // was built once and then reused.
        int reflected = 0, compiled = 0;
        var thunk = new TieredThunk(3, () => { reflected++; return (_, L) => 1; }, () => { compiled++; return (_, L) => 2; });
        for (int i = 0; i < 3; i++) Assert.Equal(1, thunk.Current(null!, 0));
        Until(() => thunk.Current(null!, 0) == 2);
        Assert.Equal((1, 1), (reflected, compiled));
    }

    [Fact]
    public void ACountOfZeroCompilesAtOnceAndARefusedCompileKeepsTheFirstTier()
    {
        Assert.Equal(2, new TieredThunk(0, () => (_, L) => 1, () => (_, L) => 2).Current(null!, 0));
        // The factory's exception must not reach the caller; the thunk goes on with the first
        // tier.
        var refused = new TieredThunk(0, () => (_, L) => 1, () => throw new InvalidOperationException("refused"));
        Assert.Equal(1, refused.Current(null!, 0));
    }

    [Fact]
    public void AMemberCalledPastTheCountGetsTheCompiledThunkAndKeepsWorking()
    {
        using var env = LuaFixture.Create(new LuaEnvOptions { TierUpCalls = 4 });
        var tiers = env.DoString("local t = {} for i = 1, 4 do t[i] = Calc.CalledThroughReflection() end return table.unpack(t)");
        Assert.All(tiers, t => Assert.Equal(true, t));
        Until(() => Equals(env.Eval("Calc.CalledThroughReflection()"), false));
        // Counted calls of other members cross their count while this runs: every result stays right.
        var r = env.DoString("""
            local s = 0
            for i = 1, 200 do s = s + Calc.Add(i, 1) + select(2, Calc.TryHalf(i)) end
            return s, Calc.Greet('x'), Calc.Sum(1, 2, 3), Calc.CalledThroughReflection()
            """);
        // Adding i + 1 for 1 to 200 gives 20100 + 200 = 20300, and the halves, rounded down, give
        // 5050 for even i and 4950 for odd i, together 10000.
        Assert.Equal(new object?[] { 20300.0 + 10000, "hello x", 6L, false }, r);
    }

    // On the test's own thread: the environment refuses others.
    private static void Until(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the compiled thunk did not take over within 10 s");
}
