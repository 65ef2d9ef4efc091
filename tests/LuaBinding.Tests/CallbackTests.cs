namespace LuaBinding.Tests;

public class CallbackTests : IDisposable
{
    private readonly LuaEnv env = LuaFixture.Create();

    public void Dispose() => env.Dispose();

    [Fact]
    public void ALuaFunctionBecomesTheDelegateTypeAndKeepsItsIdentity()
    {
        env.DoString("f = function(x) return x * 3 end Calc.Store(f)");
        var first = Calc.Stored!;
        env.DoString("Calc.Store(f)");
        Assert.Same(first, Calc.Stored);
        Assert.Equal(12, first(4));
        Assert.Equal(true, env.Eval("rawequal(Calc.Stored, f)"));
        Assert.Equal(new object?[] { 10L, 4L }, env.DoString("return Calc.Apply(function(x) return x + 1 end, 9), Calc.ScoreWith(function(n, p) return #n + p + 1 end)"));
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
        Assert.Null(env.GetPath("startup.missing.sum"));
        Assert.Null(env.GetPath("startup.inner.sum.deeper"));
        Assert.Equal(new object?[] { 7L }, env.LoadString("return 3 + 4").Call());
    }

    [Fact]
    public void DroppedCallbacksReleaseTheirReferencesAtTheTick()
    {
        env.DoString("for i = 1, 10 do Calc.Drop(function() end) end");
        Collect();
        int baseline = env.ReferenceCount;
        env.DoString("for i = 1, 100000 do Calc.Drop(function() return i end) end");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(env.ReferenceCount > 50_000, "the references wait for the tick");
        Collect();
        Assert.InRange(env.ReferenceCount, 0, baseline + 16);
        Assert.InRange(env.HandleCacheSize, 0, baseline + 16);
    }

    private void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Tick();
        env.FullCollect();
    }
}
