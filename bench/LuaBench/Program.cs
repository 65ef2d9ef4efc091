/*
 * Times Lua-to-C# calls through three bindings, then C#-to-Lua calls through a delegate and
 * through raw protected calls, and prints nanoseconds per call and ratios against goals. Each case
 * becomes one timed action per contender, with the loop count written into its Lua text;
 * Interleaved runs the actions by turns and returns the best figure of each. The figures collect
 * in results under case and contender name, from where the Report calls at the end take them. The
 * contenders stay open until then, because the delegate half reuses the first one's Lua state.
 */
using System.Diagnostics;
using KeraLua;
using LuaBench;
using LuaBinding;

// Costs per call, side by side in one run. The contenders take turns round by round and each figure is the best
// of its rounds (the least disturbed one), so that a busy machine skews them alike.
const int Calls = 1_000_000;
const int Rounds = 7;

var contenders = new Contender[] { new OurBinding(), new NLuaBinding(), new KeraLuaRegister() };
var cases = new (string name, string loop, bool oursOnly)[]
{
    ("static add(a, b)", "local add = add local s = 0 for i = 1, N do s = add(s, i) end", false),
    ("static on a type held in a local T.Add(a, b)", "local T = BenchStatics local s = 0 for i = 1, N do s = T.Add(s, i) end", false),
    ("instance obj:Scale(x)", "local o = obj local s = 0 for i = 1, N do s = o:Scale(i) end", false),
    ("instance, type without properties", "local o = probe local s = 0 for i = 1, N do s = o:Scale(i) end", false),
    ("two ref numbers swap(a, b)", "local swap = swap local a, b = 1, 2 for i = 1, N do a, b = swap(a, b) end", false),
    ("property read obj.Factor", "local o = obj local s = 0 for i = 1, N do s = o.Factor end", true),
    ("new object, type with properties", "local make = BenchObject for i = 1, N do local o = make() end", true),
    ("new object, type without properties", "local make = BenchProbe for i = 1, N do local o = make() end", true),
    // Its first method lookup gives an object of a type with properties a metatable of its own.
    ("new object and a call, type with properties", "local make = BenchObject for i = 1, N do make():Scale(i) end", true),
    ("new object and a call, type without properties", "local make = BenchProbe for i = 1, N do make():Scale(i) end", true),
};

var results = new Dictionary<(string, string), double>();
foreach (var (name, loop, oursOnly) in cases)
{
    Console.WriteLine(name);
    // The slice relies on our binding being first in contenders, as does the cast further down.
    var running = oursOnly ? contenders[..1] : contenders;
    // NLua runs a tenth of the calls to keep the run short; figures are per call.
    var runs = running.Select(c =>
    {
        int calls = c is NLuaBinding ? Calls / 10 : Calls;
        // Replaces each capital N in the text, so a snippet may use that letter for the count
        // only: "1, N" becomes "1, 1000000", or "1, 100000" for NLua.
        var chunk = loop.Replace("N", calls.ToString());
        return (Action)(() => c.Run(chunk));
    }).ToArray();
    var best = Interleaved(runs, running.Select(c => c is NLuaBinding ? Calls / 10 : Calls).ToArray());
    for (int i = 0; i < running.Length; i++)
    {
        results[(name, running[i].Name)] = best[i];
        Console.WriteLine($"  {running[i].Name,-18} {best[i],8:F1} ns/call");
    }
}

Console.WriteLine("C# calling a Lua function f(x) = x + 1");
var ours = (OurBinding)contenders[0];
var f = ((LuaBinding.LuaFunction)ours.Env.DoString("return function(x) return x + 1 end")[0]!).ToDelegate<Func<double, double>>();
using var raw = new Lua();
raw.DoString("function f(x) return x + 1 end");
raw.GetGlobal("f");
// Ref pops the function and files it in the registry under an integer, which spares the timed loop
// a lookup by global name.
int fref = raw.Ref(LuaRegistry.Index);
var into = Interleaved([() => { double s = 0; for (int i = 0; i < Calls; i++) s = f(s); }, () =>
{
    double s = 0;
    for (int i = 0; i < Calls; i++)
    {
        // Function and argument go on the stack, PCall swaps them for one result and Pop removes
        // that, so the stack is level after each pass; without the Pop it would grow by a slot per
        // call.
        raw.RawGetInteger(LuaRegistry.Index, fref);
        raw.PushNumber(s);
        if (raw.PCall(1, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(raw.ToString(-1));
        s = raw.ToNumber(-1);
        raw.Pop(1);
    }
}], [Calls, Calls]);
double oursIntoLua = into[0], rawIntoLua = into[1];
Console.WriteLine($"  {"ours (delegate)",-18} {oursIntoLua,8:F1} ns/call");
Console.WriteLine($"  {"raw protected call",-18} {rawIntoLua,8:F1} ns/call");

Console.WriteLine();
Console.WriteLine($"errors raised {(ours.Env.RaisesErrorsNatively ? "by the native trampoline" : "by the Lua-side wrapper")}");
// These names are picked by position in cases: inserting or reordering a case there shifts which
// figures the ratios below compare.
string s0 = cases[0].name, st = cases[1].name, s1 = cases[2].name, s2 = cases[3].name, s3 = cases[4].name;
string p0 = cases[5].name, n1 = cases[6].name, n0 = cases[7].name, c1 = cases[8].name, c0 = cases[9].name;
Report("static: ours / KeraLua Register", results[(s0, "ours")] / results[(s0, "KeraLua Register")], "<= 1.0");
// Ours is the divisor here, so a higher ratio is better for it; in the line above it is the
// dividend, and lower is better.
Report("static: NLua / ours", results[(s0, "NLua")] / results[(s0, "ours")], ">= 10");
Report("static on a type: NLua imported type / ours", results[(st, "NLua")] / results[(st, "ours")], ">= 10");
Report("instance / static (ours)", results[(s1, "ours")] / results[(s0, "ours")], "<= 1.5");
Report("instance without properties / static (ours)", results[(s2, "ours")] / results[(s0, "ours")], "<= 1.5");
Report("ref: ours / KeraLua Register", results[(s3, "ours")] / results[(s3, "KeraLua Register")], "");
Report("ref: NLua / ours", results[(s3, "NLua")] / results[(s3, "ours")], "");
Report("property read / static (ours)", results[(p0, "ours")] / results[(s0, "ours")], "");
Report("new object: with properties / without (ours)", results[(n1, "ours")] / results[(n0, "ours")], "");
Report("new object and a call: with properties / without", results[(c1, "ours")] / results[(c0, "ours")], "");
Report("into Lua: ours / raw pcall", oursIntoLua / rawIntoLua, "<= 1.3");

foreach (var c in contenders) c.Dispose();

static double[] Interleaved(Action[] runs, int[] calls)
{
    // The warm-up takes our members past their tier-up count; the pause lets the worker's compiled thunks take
    // over, so that the rounds time the compiled tier.
    foreach (var run in runs) run();
    Thread.Sleep(200);
    foreach (var run in runs) run();
    var best = Enumerable.Repeat(double.MaxValue, runs.Length).ToArray();
    for (int r = 0; r < Rounds; r++)
    {
        for (int i = 0; i < runs.Length; i++)
        {
            var sw = Stopwatch.StartNew();
            runs[i]();
            // Divides by the calls this action makes, so loops of different length compare: 5 ms
            // is 5 ns per call over 1,000,000 calls but 50 ns over 100,000.
            best[i] = Math.Min(best[i], sw.Elapsed.TotalNanoseconds / calls[i]);
        }
    }
    return best;
}

static void Report(string what, double ratio, string goal) =>
    Console.WriteLine($"{what,-46} {ratio,6:F2}x {(goal.Length > 0 ? "goal " + goal : "")}");
