/*
 * Exercises Lua functions turned into C# delegates and handles, and C# delegates called from Lua.
 * The tests live in an abstract class, which the runner does not run itself; two sealed subclasses
 * run them once with the reflection tier and once with the compiled one. A new instance, and so a
 * new environment, serves each test case, while the static members of Calc carry values between
 * script and assertions.
 */
namespace LuaBinding.Tests;

public abstract class CallbackTests(Tier tier) : IDisposable
{
    private readonly LuaEnv env = LuaFixture.Create(tier: tier);

    public void Dispose() => env.Dispose();

    [Fact]
    public void ALuaFunctionBecomesTheDelegateTypeAndKeepsItsIdentity()
    {
        // Storing f twice must give one delegate object, and reading it back must give Lua the
        // very function it came from, not a wrapper around the delegate.
        env.DoString("f = function(x) return x * 3 end Calc.Store(f)");
        var first = Calc.Stored!;
        env.DoString("Calc.Store(f)");
        Assert.Same(first, Calc.Stored);
        Assert.Equal(12, first(4));
        Assert.Equal(true, env.Eval("rawequal(Calc.Stored, f)"));
        Assert.Equal(new object?[] { 10L, 4L }, env.DoString("return Calc.Apply(function(x) return x + 1 end, 9), Calc.ScoreWith(function(n, p) return #n + p + 1 end)"));
    }

    // Up to four parameters a wrapper binds to a generic method; five take the compiled expression tree.
    [Theory]
    [InlineData("Calc.CallFour(function(a, b, c, d) return math.type(a) .. b .. tostring(c) .. tostring(d) end)", "integer2truenil")]
    [InlineData("Calc.CallFive(function(a, b, c, d, e) return a .. math.type(b) .. c .. d .. tostring(e) end)", "ainteger50.5nil")]
    [InlineData("Calc.CallFour(function() return 42 end)", "42")]
    [InlineData("tostring(Calc.CallFive(function() end))", "nil")]
    [InlineData("select(2, pcall(Calc.CallFour, function() error('four') end))", "chunk:1: four")]
    [InlineData("select(2, pcall(Calc.CallFive, function() error('five') end))", "chunk:1: five")]
    [InlineData("select(2, pcall(Calc.CallFour, function() return {} end))", "bad argument #3 to 'Calc.CallFour' (string expected, got table)")]
    [InlineData("select(2, pcall(Calc.CallFive, function() return {} end))", "bad argument #3 to 'Calc.CallFive' (string expected, got table)")]
    public void WrappersOfFourAndOfFiveParametersBehaveAlike(string expression, string expected) =>
        Assert.Equal(expected, env.Eval(expression));

    [Fact]
    public void EachPathServesTheDelegatesItCovers()
    {
        // Func here has four parameters and a result, the largest shape on the typed path; Five
        // falls to the other path.
        Assert.True(Exporting.DelegateFactory.IsTyped(typeof(Func<int, long, bool, string?, string>)));
        Assert.True(Exporting.DelegateFactory.IsTyped(typeof(Action)));
        Assert.False(Exporting.DelegateFactory.IsTyped(typeof(Five)));
        // Lua's + binds tighter than .., so the four numbers are summed to 10 before "five" is
        // appended.
        env.DoString("Calc.TellFive(function(a, b, c, d, e) Calc.Heard = a + b + c + d .. e end)");
        Assert.Equal("10five", Calc.Heard);
    }

    [Fact]
    public void ANilResultOfALuaCallbackReadsAsTheDefault()
    {
        env.DoString("Calc.Store(function() end)");
        Assert.Equal(0, Calc.Stored!(1));
    }

    [Fact]
    public void ADelegateMadeInCSharpIsCallableFromLua()
    {
        env.SetGlobal("twice", new Func<int, int>(x => x * 2));
        Assert.Equal(14L, env.Eval("twice(7)"));
    }

    [Fact]
    public void LuaFunctionsCanBeCalledAndPathsResolved()
    {
        env.DoString("startup = { inner = { sum = function(a, b) return a + b, 'done' end } }");
        var fn = Assert.IsType<LuaFunction>(env.GetPath("startup.inner.sum"));
        Assert.Equal(new object?[] { 5L, "done" }, fn.Call(2, 3));
        // A path gives null both when a step is missing and when it would have to index a
        // function, rather than raising an error.
        Assert.Null(env.GetPath("startup.missing.sum"));
        Assert.Null(env.GetPath("startup.inner.sum.deeper"));
        Assert.Equal(new object?[] { 7L }, env.LoadString("return 3 + 4").Call());
    }

    [Fact]
    public void DroppedCallbacksReleaseTheirReferencesAtTheTick()
    {
        // A small first round lets one-time references settle before the baseline is taken.
        env.DoString("for i = 1, 10 do Calc.Drop(function() end) end");
        Collect();
        int baseline = env.ReferenceCount;
        // Capturing i gives each closure a variable of its own, so the functions are distinct and
        // cannot share one reference.
        env.DoString("for i = 1, 100000 do Calc.Drop(function() return i end) end");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finalizers have run by now, yet the references remain: they are released in Tick,
        // not on the finalizer thread.
        Assert.True(env.ReferenceCount > 50_000, "the references wait for the tick");
        Collect();
        Assert.InRange(env.ReferenceCount, 0, baseline + 16);
        Assert.InRange(env.HandleCacheSize, 0, baseline + 16);
    }

    /// <summary>
    /// The order matters. Finalizers must finish before Tick can release what they queued, and only
    /// after that does Lua's collector find the functions unreferenced.
    /// </summary>
    private void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Tick();
        env.FullCollect();
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(CallbackTests))]
public sealed class CallbackTestsFirstTier() : CallbackTests(Tier.Reflection);

[Collection(nameof(CallbackTests))]
public sealed class CallbackTestsCompiled() : CallbackTests(Tier.Compiled);
