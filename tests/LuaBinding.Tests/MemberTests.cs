/*
 * Checks how exported C# members behave from Lua: overload choice, extra results, reads and
 * writes, construction, inheritance, destroyed objects, enums and export lists. The abstract class
 * holds the tests and its two sealed subclasses choose the tier. xUnit makes a new instance for
 * each test case, so the environment in the field is fresh each time and Dispose closes it. The
 * static fields of Calc are not reset between cases, so a test must set what it reads.
 */
namespace LuaBinding.Tests;

public abstract class MemberTests(Tier tier) : IDisposable
{
    private readonly LuaEnv env = LuaFixture.Create(tier: tier);

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Lua keeps integers and floats apart, which is how Kind(1) and Kind(1.5) reach different
    /// overloads. Integers come back to C# as long whatever the C# type was, hence 0L and 6L for an
    /// int sum.
    /// </summary>
    [Theory]
    [InlineData("Calc.Kind(1)", "int")]
    [InlineData("Calc.Kind(1.5)", "double")]
    [InlineData("Calc.Kind('s')", "string")]
    [InlineData("Calc.Kind(Counter('c'))", "counter")]
    [InlineData("Calc.Kind(1, 2)", "two")]
    [InlineData("Calc.Greet('bo')", "hello bo")]
    [InlineData("Calc.Greet('bo', 'hi')", "hi bo")]
    [InlineData("Calc.Join('-', 1, 'a', nil, true)", "1-a-nil-True")]
    [InlineData("Calc.Sum()", 0L)]
    [InlineData("Calc.Sum(1, 2, 3)", 6L)]
    public void OverloadsDefaultsAndParamsArePickedByTheArguments(string expression, object expected) =>
        Assert.Equal(expected, env.Eval(expression));

    [Fact]
    public void OutAndRefParametersComeBackAsExtraResultsInParameterOrder()
    {
        // The return value comes first and the out values follow; the script passes nothing for
        // them. 7 / 2 is 3 with a remainder, so exact is false.
        Assert.Equal(new object?[] { true, 3L, false }, env.DoString("return Calc.TryHalf(7)"));
        Assert.Equal(new object?[] { 2.0, 1.0 }, env.DoString("return Calc.Swap(1, 2)"));
        // A ref parameter is both passed in and handed back. Move returns void, so its results
        // start with x: 3 + 10 = 13, then 7 - 10 = -3.
        Assert.Equal(new object?[] { 13L, -3L }, env.DoString("local c = Counter('c', 10) return c:Move(3, 7)"));
        // The cast to long matters because a boxed int never equals a boxed long.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (object?)(long)i), env.DoString("return Calc.Twenty()"));
    }

    [Fact]
    public void StaticFieldsAndPropertiesReadAndWrite()
    {
        env.DoString("Calc.Calls = 5 Calc.Label = 'x'");
        Assert.Equal(5, Calc.Calls);
        Assert.Equal("x", Calc.Label);
        Assert.Equal(42L, env.Eval("Calc.Answer"));
        // Changing the field from C# after Lua has used it shows that a read from Lua goes to the
        // field and not to a remembered value.
        Calc.Calls = 9;
        Assert.Equal(9L, env.Eval("Calc.Calls"));
        Assert.Equal("Counter(shared)", env.Eval("tostring(Calc.Shared)"));
    }

    [Fact]
    public void ConstructorsInstanceFieldsPropertiesAndMethods()
    {
        var r = env.DoString("""
            local a, b, c = Counter(), Counter('b'), Counter('c', 4)
            c.Value = c.Value + 1
            c.Name = 'renamed'
            return a.Name, b.Name, c.Value, c.Doubled, c.Fixed, c:Add(10), c.Name, c.Missing
            """);
        // Lua evaluates the return list from left to right, so Value and Doubled are read as 5 and
        // 10 before Add(10) makes it 15. Reading an unknown member gives nil, while writing one is
        // an error.
        Assert.Equal(new object?[] { "anon", "b", 5L, 10L, 7L, 15L, "renamed", null }, r);
        var made = (Counter)env.Eval("Counter('z', 1)")!;
        Assert.Equal(("z", 1), (made.Name, made.Value));
    }

    /// <summary>
    /// Guards the other tests: if the tier option had no effect, both subclasses would run the same
    /// path and still pass.
    /// </summary>
    [Fact]
    public void CallsRunInTheTierUnderTest() => Assert.Equal(tier == Tier.Reflection, env.Eval("Calc.CalledThroughReflection()"));

    // As the C# compiler would have it: a field written through Lua changes the boxed struct, a method runs on a copy.
    [Fact]
    public void AStructReceiverIsTheBoxedValueForItsFieldsAndACopyForItsMethods()
    {
        // The write through Lua sets the boxed Value to 5. Grow(1) then returns 6 from its copy,
        // so Value stays 5 and Twice is 10.
        Assert.Equal(new object?[] { 6L, 5L, 10L }, env.DoString("local c = Cell(3) c.Value = 5 local grown = c:Grow(1) return grown, c.Value, c.Twice"));
        // Takes the method from a Cell and calls it with a Counter as receiver: the failed cast
        // must come back as a Lua error that names the member.
        var r = env.DoString("local grow = Cell(1).Grow return pcall(grow, Counter(), 1)");
        Assert.Equal(false, r[0]);
        Assert.Contains("Cell:Grow: InvalidCastException", (string)r[1]!);
    }

    [Fact]
    public void DerivedObjectsHaveTheMembersOfExportedBaseTypes()
    {
        Assert.Equal(new object?[] { "extra", "special", 3L }, env.DoString("local s = SpecialCounter() return s:Extra(), s.Name, s:Add(3)"));
    }

    // The first method call gives an object a metatable of its own: nothing a script sees may change with it.
    [Theory]
    [InlineData("local c = Counter('a', 1) c:Add(2) c.Value = c.Value + 10 return c:Add(0) + c.Doubled", 39L)]
    [InlineData("local a, b = Counter('a', 1), Counter('b', 5) a:Add(1) b:Add(1) return a:Add(0) * 10 + b:Add(0)", 26L)]
    [InlineData("local s = SpecialCounter() s:Add(1) return s:Extra() .. s.Name .. s.Value", "extraspecial1")]
    [InlineData("local c = Counter('a') c:Add(1) return tostring(c) .. tostring(c.Missing)", "Counter(a)nil")]
    [InlineData("local c = Counter('a') c:Add(1) return getmetatable(c)", false)]
    [InlineData("local c = Counter('a') c:Add(1) return select(2, pcall(function() c.Nope = 1 end))", "chunk:1: Counter has no member 'Nope' that can be set")]
    [InlineData("local c = Counter('a') c:Add(1) return select(2, pcall(function() return c.Missing.x end))", "chunk:1: attempt to index a nil value (field 'Missing')")]
    public void MembersReadTheSameAfterTheFirstMethodCall(string script, object expected) =>
        Assert.Equal(expected, env.DoString(script)[0]);

    [Fact]
    public void AnObjectDestroyedAfterItsMethodsWereFoundRefusesThem()
    {
        var c = new Counter("doomed");
        env.SetGlobal("c", c);
        // The calls come before Dead is set, so the method has already been found when the object
        // dies. A check made only at lookup would let the later call through.
        env.DoString("c:Add(1) c:Add(1)");
        c.Dead = true;
        foreach (var script in new[] { "return c:Add(1)", "return c.Value" })
            Assert.Contains("the Counter was destroyed", Assert.Throws<LuaScriptException>(() => env.DoString(script)).Message);
    }

    [Fact]
    public void EnumsAreTablesOfNumbersAndConvertBothWays()
    {
        Assert.Equal(new object?[] { 1L, 5L, 5L }, env.DoString("return Mood.Calm, Mood.Angry, Calc.Next(Mood.Calm)"));
    }

    /// <summary>
    /// The first two rows have nothing to set, an unknown name and a property without a setter. In
    /// the third the member can be set but the value does not convert, so the message names both
    /// types.
    /// </summary>
    [Theory]
    [InlineData("Calc.Nope = 1", "Calc has no member 'Nope' that can be set")]
    [InlineData("Counter('c').Doubled = 1", "Counter has no member 'Doubled' that can be set")]
    [InlineData("Counter('c').Value = 'x'", "bad value for 'Counter.Value' (number expected, got string)")]
    public void WritingWhatCannotBeWrittenIsAnError(string chunk, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => env.DoString(chunk));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnExportListSelectsMembersAndRejectsUnknownNames()
    {
        using var small = new LuaEnv();
        // The constructor has to be listed like any other member, or Orv.Counter() could not be
        // called. Name is left out of the list, so it reads as nil although the C# field exists.
        small.Register(typeof(Counter), ["Add", "Value", LuaEnv.Constructor], "Orv.Counter");
        Assert.Equal(new object?[] { 2L, null }, small.DoString("local c = Orv.Counter() return c:Add(2), c.Name"));
        // An unknown name is refused at registration, so a misspelled export list fails before any
        // script runs.
        var e = Assert.Throws<ArgumentException>(() => small.Register(typeof(Counter), ["Nothing"]));
        Assert.Contains("'Nothing' of Counter", e.Message);
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(MemberTests))]
public sealed class MemberTestsFirstTier() : MemberTests(Tier.Reflection);

[Collection(nameof(MemberTests))]
public sealed class MemberTestsCompiled() : MemberTests(Tier.Compiled);
