/*
 * Checks what becomes of values, tables and objects as they cross between C# and Lua, and that
 * objects are let go once Lua drops them. Simple values are covered by one table of expressions;
 * the remaining tests look at identity, at destroyed objects and at the number of objects held.
 * Two sealed subclasses run it all, one per tier, with a new environment for each case.
 */
namespace LuaBinding.Tests;

public abstract class ConversionTests(Tier tier) : IDisposable
{
    private readonly LuaEnv env = LuaFixture.Create(tier: tier);

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Lua integers arrive as long and floats as double, which is why Add gives 5.0 and Total 6L.
    /// Big compares with 2^53 + 1, a value a double cannot hold, so a detour through floating point
    /// would show. 1e300 is beyond the range of a float and becomes infinity.
    /// </summary>
    [Theory]
    [InlineData("Calc.Echo(3)", 3L)]
    [InlineData("Calc.Echo(2.5)", 2.5)]
    [InlineData("Calc.Echo('s')", "s")]
    [InlineData("Calc.Echo(true)", true)]
    [InlineData("Calc.Echo(nil)", null)]
    [InlineData("Calc.Big() == (1 << 53 | 1)", true)]
    [InlineData("Calc.Total({1, 2, 3})", 6L)]
    [InlineData("Calc.Count({'a', 'b'})", 2L)]
    [InlineData("#Calc.Range(4) .. ':' .. Calc.Range(4)[4]", "4:4")]
    [InlineData("Calc.Names()[2]", "b")]
    [InlineData("Calc.Ages().ann", 3L)]
    [InlineData("Calc.Bytes('hé')", "hé")]
    [InlineData("Calc.Length('abc')", 3L)]
    [InlineData("Calc.Add('2', 3)", 5.0)]
    [InlineData("Calc.Huge()", -1L)]
    [InlineData("Calc.Single(1e300)", double.PositiveInfinity)]
    [InlineData("Calc.Money(1.5)", 1.5)]
    [InlineData("select(2, pcall(Calc.Money, 0/0))", "Calc.Money: OverflowException: Value was either too large or too small for a Decimal.")]
    public void ValuesCrossInBothDirections(string expression, object? expected) =>
        Assert.Equal(expected, env.Eval(expression));

    [Fact]
    public void ATableKeptByNativeCodeIsAHandleToTheSameTable()
    {
        env.DoString("data = { 10, 20, name = 'rows' } Calc.Keep(data)");
        var kept = Calc.Kept!;
        // Length counts the sequence part only, so the name entry is left out; Pairs below counts
        // all three entries.
        Assert.Equal(2, kept.Length);
        Assert.Equal(20L, kept[2L]);
        Assert.Equal("rows", kept["name"]);
        kept["name"] = "changed";
        Assert.Equal("changed", env.Eval("data.name"));
        Assert.Same(kept, env.GetGlobal("data"));
        Assert.Equal(3, kept.Pairs().Count);
    }

    [Fact]
    public void TheSameObjectIsAlwaysTheSameUserdata()
    {
        var c = new Counter("same");
        env.SetGlobal("c1", c);
        env.SetGlobal("c2", c);
        // Covers two separate pushes from C# and a round trip through Echo; rawequal rules out an
        // __eq metamethod making different userdata look equal.
        Assert.Equal(true, env.Eval("rawequal(c1, c2) and rawequal(c1, Calc.Echo(c2))"));
        Assert.Same(c, env.GetGlobal("c1"));
    }

    [Fact]
    public void ADeadObjectTestsAsInvalid()
    {
        // Lets the test decide when an object is dead: only a Counter with Dead set counts as
        // such.
        env.IsObjectAlive = o => o is not Counter { Dead: true };
        var c = new Counter("doomed");
        env.SetGlobal("c", c);
        Assert.Equal("counter", env.Eval("Calc.Kind(c)"));
        c.Dead = true;
        Assert.Equal(new object?[] { true, null }, env.DoString("return Calc.Echo(c) == nil, Calc.Make('x') and nil"));
        // The global c still holds the userdata made while the object was alive, so the method
        // call gets as far as the liveness check and fails there.
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("return c:Add(1)"));
        Assert.Contains("the Counter was destroyed", e.Message);
    }

    [Fact]
    public void ObjectsAreReleasedWhenLuaCollectsTheirUserdata()
    {
        env.DoString("for i = 1, 1000 do local c = Counter('t') end");
        // Lua runs a finalizer in one collection and frees the userdata in a later one, so two
        // collections cover both steps.
        env.FullCollect();
        env.FullCollect();
        Assert.True(env.ObjectCount < 10, $"{env.ObjectCount} objects still held");
    }

    /// <summary>
    /// Differs from the test above only by the c:Add(1) call, which makes a member lookup on each
    /// object; the same limit must still hold.
    /// </summary>
    [Fact]
    public void ObjectsWithAMetatableOfTheirOwnAreReleasedToo()
    {
        // The object's own lookup table holds the userdata that holds it: a cycle the collector must still break.
        env.DoString("for i = 1, 1000 do local c = Counter('t') c:Add(1) end");
        env.FullCollect();
        env.FullCollect();
        Assert.True(env.ObjectCount < 10, $"{env.ObjectCount} objects still held");
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(ConversionTests))]
public sealed class ConversionTestsFirstTier() : ConversionTests(Tier.Reflection);

[Collection(nameof(ConversionTests))]
public sealed class ConversionTestsCompiled() : ConversionTests(Tier.Compiled);
