/*
 * Strains the binding with tampered upvalues, finalizers called by hand, endless nesting, full
 * stacks, foreign threads and out-of-range integers, and checks that misuse ends in a Lua error or
 * a .NET exception. The abstract class holds the tests, and the two sealed classes at the end run
 * them once per tier. Every test builds its own environment through LuaFixture, and several finish
 * with an ordinary call to show that it still works after the failure.
 */
using LuaBinding.Interop;

namespace LuaBinding.Tests;

/// <summary>What hostile or careless scripts used to take the whole process down with: each must now be a Lua error.</summary>
public abstract class HardeningTests(Tier tier)
{
    // Tampering reaches the entry point only where the C function is called straight (the native raise).
    private const string Tamper = "local f = Calc.Echo ";

    /// <summary>
    /// Yields one row per script and raise mode. Scripts that start with Tamper get only the native
    /// row, so the 11 scripts, two of them tampering, make 20 rows.
    /// </summary>
    public static TheoryData<bool, string, string> HostileScripts()
    {
        // In the rows that end in "+ nil" or ".. nil" the misuse itself must pass without harm:
        // the expected error comes from that last operation, which is reached only if the calls
        // before it returned.
        var scripts = new (string script, string error)[]
        {
            (Tamper + "debug.setupvalue(f, 1, nil) return f(1)", "its target is gone"),
            (Tamper + "debug.setupvalue(f, 1, 1 << 40) return f(1)", "its target is gone"),
            ("local c = Counter('a') local gc = debug.getmetatable(c).__gc gc(c) gc(c) return c:Add(1)", "Counter expected, got userdata"),
            ("local gc = debug.getmetatable(Counter('a')).__gc return gc(debug.getupvalue(Calc.Add, 1)), Calc.Add(1, 2) + nil", "attempt to perform arithmetic on a nil value"),
            ("return debug.getmetatable(Counter('a')).__tostring(debug.getupvalue(Calc.Add, 1)) .. nil", "attempt to concatenate a nil value"),
            ("local c = Counter('a') c:Add(1) for k in next, debug.getmetatable(c).__index do if type(k) == 'table' then debug.getmetatable(c).__index[k] = Calc end end return c.Value",
                "Counter expected, got table"),
            ("local f = debug.getmetatable(Counter('a')).__index f('s', 'Add') f(Vector3(1, 2, 3), 'Add') return ('s'):upper() .. Vector3(1, 2, 3).x .. nil", "attempt to concatenate a nil value"),
            ("return Calc.Loop()", "a value nested more than 64 levels deep"),
            ("local function f(n) return Calc.Apply(function(x) return f(x + 1) end, n) end return f(1)", "stack overflow"),
            ("return Calc.KeyedByDestroyed()", "A Lua table key cannot be a destroyed Counter"),
            ("""
             local t = {} for i = 1, 999000 do t[i] = i end
             local function near(...) local r = Calc.CallWith(function(...) return select('#', ...) end, 5000) return r end
             return near(table.unpack(t))
             """, "stack overflow"),
        };
        var data = new TheoryData<bool, string, string>();
        foreach (var native in new[] { true, false })
            foreach (var (script, error) in scripts)
                if (native || !script.StartsWith(Tamper)) data.Add(native, script, error);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileScripts))]
    public void AHostileScriptGetsALuaErrorAndTheEnvironmentKeepsWorking(bool nativeRaise, string script, string error)
    {
        using var env = LuaFixture.Create(nativeRaise, tier);
        // The inner pcall turns the error into the results false and message, so DoString returns
        // normally; an exception here would mean the error escaped Lua's own handling.
        var r = env.DoString($"return pcall(function() {script} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(error, Assert.IsType<string>(r[1]));
        // Runs in the same environment after the error, so a Lua stack or state left broken by the
        // script would show here.
        Assert.Equal(3.0, env.Eval("Calc.Add(1, 2)"));
    }

    [Fact]
    public void TheBindingsMetatablesAreHiddenFromGetmetatable()
    {
        using var env = LuaFixture.Create(tier: tier);
        // The result is false, not nil: nil would mean that there is no metatable, while false is
        // what a script is shown in its place. The scripts above still reach the real one through
        // debug.getmetatable.
        Assert.Equal(new object?[] { false, false }, env.DoString("return getmetatable(Counter('a')), getmetatable(Calc)"));
    }

    [Fact]
    public void CSharpCallsIntoAFullStackAndWithDestroyedKeysAreRefused()
    {
        using var env = LuaFixture.Create(tier: tier);
        var many = (LuaFunction)env.DoString("return function(...) return select('#', ...) end")[0]!;
        // This call succeeds: select('#') counts trailing nils too, so 2000 proves that every null
        // argument arrived.
        Assert.Equal(2000L, many.Call(new object?[2000])[0]);
        env.DoString("t = {}");
        var table = (LuaTable)env.GetGlobal("t")!;
        // Dead is set before the key is used, so IsObjectAlive already reports the object as gone.
        // The empty table afterwards shows that the refusal came before anything was stored.
        Assert.Throws<ArgumentException>(() => table[new Counter("gone") { Dead = true }] = 1);
        Assert.Empty(table.Pairs());
    }

    [Fact]
    public void TheEnvironmentRefusesOtherThreads()
    {
        using var env = LuaFixture.Create(tier: tier);
        env.DoString("function f() return 1 end");
        var failures = new List<Exception?>();
        var t = new Thread(() =>
        {
            // Record.Exception catches on the worker, since an unhandled exception there would end
            // the process. A use that is wrongly allowed adds null, which the type check below
            // rejects.
            foreach (var use in new Action[] { () => env.DoString("return 1"), () => env.LoadString("return 1"), () => env.GetPath("f"), () => env.GetGlobal("f") })
                failures.Add(Record.Exception(use));
        });
        t.Start();
        // Join comes before the list is read, so the two threads never touch it at the same time.
        t.Join();
        Assert.All(failures, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Equal(1L, env.Eval("f()"));
    }

    [Fact]
    public void AnEnvironmentMadeOnAWorkerMovesToTheThreadThatTakesIt()
    {
        // Runs the work on a new thread and returns its result once that thread has ended.
        // Exceptions are not carried over, so work that is expected to throw must record its own.
        static T OnOwnThread<T>(Func<T> work)
        {
            T result = default!;
            var t = new Thread(() => result = work());
            t.Start();
            t.Join();
            return result;
        }
        using var env = OnOwnThread(() =>
        {
            var e = LuaFixture.Create(tier: tier);
            e.DoString("function f() return 2 end");
            return e;
        });
        Assert.IsType<InvalidOperationException>(Record.Exception(() => env.DoString("return 1")));

        // Ownership moves as a whole: this thread may now use the environment, functions defined
        // earlier are still there, and another thread is refused in its turn.
        env.MoveToCurrentThread();
        Assert.Equal(2L, env.Eval("f()"));
        Assert.IsType<InvalidOperationException>(OnOwnThread(() => Record.Exception(() => env.DoString("return 1"))));
    }

    /// <summary>
    /// A null expectation means that the number must be refused. Fractions inside the range are cut
    /// toward zero, so 5000.9 gives 5000 and -1.5 gives -1. 2^32 + 5000 would pass as 5000 if only
    /// the low 32 bits were kept. The edges count as inside: -2^63 / 2^32 is -2^31, the lowest int,
    /// and -2^63 is the lowest long, while 2^63 is one past the highest.
    /// </summary>
    [Theory]
    [InlineData("Calc.Delay(2^40)", null)]
    [InlineData("Calc.Delay(math.maxinteger)", null)]
    [InlineData("Calc.Delay(0/0)", null)]
    [InlineData("Calc.Delay(math.huge)", null)]
    [InlineData("Calc.Delay(-math.huge)", null)]
    [InlineData("Calc.Delay(2^32 + 5000)", null)]
    [InlineData("Calc.Delay(5000.9)", 5000L)]
    [InlineData("Calc.Delay(-1.5)", -1L)]
    [InlineData("Calc.Delay('12')", 12L)]
    [InlineData("Calc.Delay(math.mininteger // (1 << 32))", -2147483648L)]
    [InlineData("Calc.Port(65535)", 65535L)]
    [InlineData("Calc.Port(65536)", null)]
    [InlineData("Calc.Port(-1)", null)]
    [InlineData("Calc.Wide(2^63)", null)]
    [InlineData("Calc.Wide(-2^63) == math.mininteger", true)]
    [InlineData("Calc.Next(2^40)", null)]
    [InlineData("Calc.Apply(function() return 2^40 end, 1)", null)]
    [InlineData("Calc.Apply(function() return 7.9 end, 1)", 7L)]
    public void IntegerParametersRefuseNumbersOutsideTheirRange(string call, object? expected)
    {
        using var env = LuaFixture.Create(tier: tier);
        var r = env.DoString($"return pcall(function() return {call} end)");
        if (expected is null)
        {
            Assert.Equal(false, r[0]);
            Assert.Matches(@"bad argument #1 to '[^']+' \(number has no integer representation\)|number has no integer representation", (string)r[1]!);
        }
        else Assert.Equal(new object?[] { true, expected }, r);
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(HardeningTests))]
public sealed class HardeningTestsFirstTier() : HardeningTests(Tier.Reflection);

[Collection(nameof(HardeningTests))]
public sealed class HardeningTestsCompiled() : HardeningTests(Tier.Compiled);
