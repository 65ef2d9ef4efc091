/*
 * Follows errors across the border in both directions: C# exceptions and bad arguments caught by
 * pcall, and Lua errors thrown in C# as LuaScriptException with value, message and traceback. Many
 * tests run with nativeRaise both on and off, and the results must not differ. The environment is
 * therefore made inside each test rather than in a field. Two sealed subclasses repeat everything
 * for the reflection and the compiled tier.
 */
namespace LuaBinding.Tests;

public abstract class ErrorTests(Tier tier)
{
    public static TheoryData<bool> RaiseModes => new() { true, false };

    [Theory]
    [MemberData(nameof(RaiseModes))]
    public void ACSharpExceptionIsACatchableLuaErrorNamingTheFunction(bool nativeRaise)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        var r = env.DoString("local ok, e = pcall(Calc.Fail, 'boom') return ok, e");
        Assert.Equal(false, r[0]);
        // The text is built from the Lua-side function name, the exception's short type name and
        // its message.
        Assert.Equal("Calc.Fail: InvalidOperationException: boom", r[1]);
    }

    [Theory]
    [InlineData(true, "Calc.Add(1, {})", "chunk:1: bad argument #2 to 'Calc.Add' (number expected, got table)")]
    [InlineData(false, "Calc.Add(1, {})", "chunk:1: bad argument #2 to 'Calc.Add' (number expected, got table)")]
    [InlineData(true, "Counter('c').Add(5)", "calling 'Counter:Add' on bad self (Counter expected, got number; call instance members with ':')")]
    [InlineData(true, "Counter('c'):Add('x')", "bad argument #1 to 'Counter:Add' (number expected, got string)")]
    [InlineData(true, "Calc.Kind({})", "no overload of 'Calc.Kind' takes (table)")]
    [InlineData(true, "Calc.Total({1, 'x'})", "bad argument #1 to 'Calc.Total' (element 2: number expected, got string)")]
    [InlineData(false, "Calc.Total({1, 'x'})", "bad argument #1 to 'Calc.Total' (element 2: number expected, got string)")]
    public void ABadArgumentNamesTheFunctionAndTheArgument(bool nativeRaise, string call, string message)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        // Storing the result in r keeps the call out of tail position. A tail call would drop the
        // calling function's frame, and with it the line that the chunk:1: prefix names. In the
        // case written with a dot, 5 lands in the place of self, hence "got number".
        var r = env.DoString($"local ok, e = pcall(function() local r = {call} return r end) return e");
        Assert.Contains(message, (string)r[0]!);
    }

    [Theory]
    [MemberData(nameof(RaiseModes))]
    public void ATableKeyLuaCannotHoldIsACatchableErrorAndLaterCallsStillWork(bool nativeRaise)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        // The Add call after the failure shows that the environment is still usable once the error
        // has been caught.
        var r = env.DoString("local ok, e = pcall(Calc.NaNKeyed) return ok, e, Calc.Add(1, 2)");
        Assert.Equal(false, r[0]);
        Assert.Contains("A Lua table key cannot be NaN", (string)r[1]!); // raised by us, not by Lua inside the push
        Assert.Equal(3.0, r[2]);
        env.DoString("t = {}");
        var table = (LuaTable)env.GetGlobal("t")!;
        // Set from C#, the same key fails with an ArgumentException, as no script is running that
        // could catch a Lua error.
        Assert.Throws<ArgumentException>(() => table[double.NaN] = 1);
    }

    [Fact]
    public void ADisposedHandleIsNeverHandedOutAgain()
    {
        using var env = LuaFixture.Create(tier: tier);
        env.DoString("function f() return 7 end");
        var first = (LuaFunction)env.GetGlobal("f")!;
        first.Dispose();
        var second = (LuaFunction)env.GetGlobal("f")!;
        // Handles are otherwise reused for the same Lua value, so Dispose has to take the first
        // out of that cache; the second must hold a working reference of its own.
        Assert.NotSame(first, second);
        Assert.Equal(7L, Convert.ToInt64(second.Call()[0]));
    }

    [Fact]
    public void ALuaErrorReachesCSharpWithItsTraceback()
    {
        using var env = LuaFixture.Create(tier: tier);
        env.DoString("function inner() error('deep trouble') end function outer() inner() end", "script");
        var fn = (LuaFunction)env.GetGlobal("outer")!;
        var e = Assert.Throws<LuaScriptException>(() => fn.Call());
        // The message carries the location but not the traceback, which is kept in a property of
        // its own.
        Assert.Equal("script:1: deep trouble", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in function 'inner'", e.LuaTraceback);
        Assert.Contains("in function 'outer'", e.LuaTraceback);
    }

    [Fact]
    public void AnErrorInACallbackCrossesCSharpAndStaysCatchableInLua()
    {
        using var env = LuaFixture.Create(tier: tier);
        var r = env.DoString("return pcall(Calc.Apply, function(x) error('inside ' .. x) end, 3)");
        Assert.Equal(false, r[0]);
        Assert.Contains("inside 3", (string)r[1]!);
        Assert.Equal(5.0, env.Eval("Calc.Add(2, 3)"));
    }

    [Fact]
    public void SyntaxErrorsAreReportedWithTheChunkName()
    {
        using var env = new LuaEnv();
        // Thrown by LoadString itself, before there is a function to call. No fixture classes are
        // needed, so a plain environment will do.
        var e = Assert.Throws<LuaScriptException>(() => env.LoadString("return +", "broken"));
        Assert.StartsWith("broken:1:", e.Message);
    }

    [Theory]
    [MemberData(nameof(RaiseModes))]
    public void AnErrorValueCrossesCSharpUnchangedWithItsLocationOnce(bool nativeRaise)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        var r = env.DoString("""
            local ok, e = pcall(Calc.Run, function() error({ code = 7 }) end)
            local ok2, e2 = pcall(Calc.Run, function() error('boom') end)
            local ok3, e3 = pcall(Calc.Run, function() Calc.Run(function() error('deeper') end) end)
            return type(e), e.code, e2, e3
            """, "s");
        Assert.Equal(new object?[] { "table", 7L, "s:2: boom", "s:3: deeper" }, r);
    }

    [Fact]
    public void ErrorsCaughtByTheScriptsThemselvesLeaveNothingBehind()
    {
        using var env = LuaFixture.Create(tier: tier);
        // NaN is the awkward error value: it differs from itself and cannot be a table key. The
        // comparison nan ~= nan is true only if it came through as NaN.
        var r = env.DoString("""
            local caught = 0
            for i = 1, 50 do if not pcall(Calc.Run, function() error('failure ' .. i) end) then caught = caught + 1 end end
            local ok, nan = pcall(Calc.Run, function() error(0/0) end)
            return caught, nan ~= nan
            """);
        Assert.Equal(new object?[] { 50L, true }, r);
        // Errors that scripts catch never reach C# to have their notes picked up, so the count
        // must return to zero without that.
        Assert.Equal(0, env.NotedInnerTracebacks);
    }

    [Fact]
    public void ATableErrorReachesCSharpAsItsValue()
    {
        using var env = LuaFixture.Create(tier: tier);
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("Calc.Run(function() error({ code = 7 }) end)"));
        // The value is a live handle into Lua, readable here because env is disposed only at the
        // end of the method.
        Assert.Equal(7L, Assert.IsType<LuaTable>(e.Value)["code"]);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
    }

    [Theory]
    [MemberData(nameof(RaiseModes))]
    public void TheTracebackOfAnErrorInsideACallbackKeepsTheCallbacksFrames(bool nativeRaise)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        env.DoString("""
            function inner() error('deep trouble') end
            function callback() inner() end
            function outer() Calc.Run(callback) end
            """, "script");
        // The call runs outer, Calc.Run, callback, inner. The frames of callback and inner are
        // unwound before the error gets back to outer, so their names can appear only if they were
        // recorded at the point of the error.
        var e = Assert.Throws<LuaScriptException>(() => ((LuaFunction)env.GetGlobal("outer")!).Call());
        Assert.Equal("script:1: deep trouble", e.Message);
        Assert.Contains("in function 'inner'", e.LuaTraceback);
        Assert.Contains("in function 'callback'", e.LuaTraceback);
        Assert.Contains("in function 'outer'", e.LuaTraceback);
    }

    [Theory]
    [InlineData(true, "local x = Fragile.Gone", "s:2: Fragile.Gone: InvalidOperationException: gone")]
    [InlineData(false, "local x = Fragile.Gone", "s:2: Fragile.Gone: InvalidOperationException: gone")]
    [InlineData(true, "local x = Fragile().Broken", "s:2: Fragile.Broken: InvalidOperationException: broken")]
    [InlineData(false, "local x = Fragile().Broken", "s:2: Fragile.Broken: InvalidOperationException: broken")]
    [InlineData(true, "Fragile().Strict = 1", "s:2: Fragile.Strict: ArgumentException: strict")]
    [InlineData(false, "Fragile().Strict = 1", "s:2: Fragile.Strict: ArgumentException: strict")]
    [InlineData(true, "Counter().Value = 'x'", "s:2: bad value for 'Counter.Value' (number expected, got string)")]
    public void ErrorsOfPropertiesPointAtTheScriptLine(bool nativeRaise, string statement, string message)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        var r = env.DoString($"return pcall(function()\n{statement}\nend)", "s");
        // Compared as a whole rather than by Contains, so a repeated location or an extra result
        // would fail.
        Assert.Equal(new object?[] { false, message }, r);
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(ErrorTests))]
public sealed class ErrorTestsFirstTier() : ErrorTests(Tier.Reflection);

[Collection(nameof(ErrorTests))]
public sealed class ErrorTestsCompiled() : ErrorTests(Tier.Compiled);
