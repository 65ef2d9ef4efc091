/*
 * Supplies the C# members that the binding tests call from Lua: static methods in many parameter
 * and result shapes, and object types for construction, inheritance, failing members and boxed
 * structs. Results are mostly simple functions of the arguments, so a test can tell from them
 * which overload ran and how a value was converted. The static members of Calc that can be set
 * live as long as the process, not the environment, so tests that use them must take turns.
 * Counter.Dead steers the binding itself: LuaFixture hands it to the environment as the sign of a
 * destroyed object.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace LuaBinding.Tests;

/// <summary>
/// The numbers leave a gap, so Angry arriving as 5 shows that the declared value crossed and not
/// the position.
/// </summary>
public enum Mood { Calm = 1, Angry = 5 }

public delegate int Scorer(string name, int points);

public delegate string Five(string a, int b, Mood c, double d, Counter? e);

public static class Calc
{
    public static int Calls;
    public static string Label { get; set; } = "calc";
    public const int Answer = 42;

    public static double Add(double a, double b) => a + b;

    /// <summary>
    /// Each overload answers with a word for its own signature, so the result alone tells which one
    /// the arguments picked.
    /// </summary>
    public static string Kind(int x) => "int";
    public static string Kind(double x) => "double";
    public static string Kind(string s) => "string";
    public static string Kind(Counter c) => "counter";
    public static string Kind(int a, int b) => "two";

    public static bool TryHalf(int value, out int half, out bool exact)
    {
        // Division truncates toward zero: 7 gives 3 with exact false, and -7 gives -3.
        half = value / 2;
        exact = value % 2 == 0;
        return true;
    }

    public static void Swap(ref double a, ref double b) => (a, b) = (b, a);

    // Twenty results: more than a C function is promised room for.
    public static int Twenty(out int o1, out int o2, out int o3, out int o4, out int o5, out int o6, out int o7, out int o8, out int o9, out int o10, out int o11, out int o12, out int o13, out int o14, out int o15, out int o16, out int o17, out int o18, out int o19)
    {
        // Each value equals its place and the return value is 0, so the results must read 0 to 19
        // in order; a lost or shifted one shows at once.
        o1 = 1; o2 = 2; o3 = 3; o4 = 4; o5 = 5; o6 = 6; o7 = 7; o8 = 8; o9 = 9; o10 = 10; o11 = 11; o12 = 12; o13 = 13; o14 = 14; o15 = 15; o16 = 16; o17 = 17; o18 = 18; o19 = 19;
        return 0;
    }

    public static int Sum(params int[] values) => values.Sum();
    /// <summary>
    /// Null becomes "nil" here because string.Join alone would write it as empty text.
    /// </summary>
    public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));
    public static string Greet(string name, string greeting = "hello") => $"{greeting} {name}";

    public static int Total(int[] items) => items.Sum();
    public static int Count(List<string> items) => items.Count;
    public static int[] Range(int n) => Enumerable.Range(1, n).ToArray();
    public static List<string> Names() => ["a", "b"];
    public static Dictionary<string, int> Ages() => new() { ["ann"] = 3 };
    /// <summary>
    /// A .NET dictionary accepts NaN as a key, but a Lua table raises an error for it.
    /// </summary>
    public static Dictionary<double, int> NaNKeyed() => new() { [double.NaN] = 1 };

    public static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);
    public static int Length(byte[] data) => data.Length;

    public static Mood Next(Mood m) => m == Mood.Calm ? Mood.Angry : Mood.Calm;
    /// <summary>
    /// The shift binds tighter than the or, so this is 2^53 + 1 = 9007199254740993, which a double
    /// cannot hold: it would round to 9007199254740992.
    /// </summary>
    public static long Big() => 1L << 53 | 1;
    public static object? Echo(object? value) => value;

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static LuaTable? Kept;
    public static void Keep(LuaTable table) => Kept = table;

    public static Func<int, int>? Stored;
    public static void Store(Func<int, int> f) => Stored = f;
    public static int Apply(Func<int, int> f, int x) => f(x);
    public static int ScoreWith(Scorer s) => s("x", 2);
    public static void Drop(Action a) { }

    public static int Delay(int ms) => ms;
    public static ushort Port(ushort port) => port;
    public static long Wide(long value) => value;
    public static decimal Money(decimal m) => m;
    public static ulong Huge() => ulong.MaxValue;
    public static float Single(float f) => f;
    public static void Run(Action a) => a();
    public static object?[] CallWith(LuaFunction f, int count) => f.Call(new object?[count]);
    public static List<object> Loop()
    {
        var list = new List<object>();
        // The list is its own element, so a conversion that walks into elements finds no end
        // without a depth limit.
        list.Add(list);
        return list;
    }
    public static Dictionary<Counter, int> KeyedByDestroyed() => new() { [new Counter("gone") { Dead = true }] = 1 };

    public static string CallFour(Func<int, long, bool, string?, string> f) => f(1, 2, true, null);
    public static string CallFive(Five f) => f("a", 2, Mood.Angry, 0.5, null);
    public static string? Heard;
    public static void TellFive(Action<int, int, int, int, string> f) => f(1, 2, 3, 4, "five");

    /// <summary>Whether reflection's invoke called it (the first tier) rather than a compiled thunk.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CalledThroughReflection()
    {
        // Walks from the caller outward, and the first frame that matches decides. Skip(1) drops
        // this method's own frame, whose namespace would otherwise answer false at once;
        // NoInlining keeps that frame there to be dropped.
        foreach (var frame in new StackTrace().GetFrames().Skip(1))
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type == typeof(RuntimeMethodHandle) || type?.Namespace == "System.Reflection") return true;
            if (type?.Namespace?.StartsWith("LuaBinding.") == true) return false;
        }
        return false;
    }

    public static Counter Shared { get; } = new("shared");
    public static Counter? Make(string name) => new(name);
}

public class Counter
{
    public Counter() : this("anon") { }
    public Counter(string name) => Name = name;
    public Counter(string name, int start) : this(name) => Value = start;

    public string Name;
    public int Value { get; set; }
    public int Doubled => Value * 2;
    public readonly int Fixed = 7;
    public bool Dead { get; set; }

    public int Add(int x) => Value += x;
    public double Scale(double x) => x * 2;
    /// <summary>
    /// With Value 10, Move(3, 7) leaves x at 13 and y at -3; Value itself does not change.
    /// </summary>
    public void Move(ref int x, ref int y) { x += Value; y -= Value; }
    public override string ToString() => $"Counter({Name})";
}

public class SpecialCounter : Counter
{
    public SpecialCounter() : base("special") { }
    public string Extra() => "extra";
}

/// <summary>Methods only: its objects index the method table directly.</summary>
public class Probe
{
    public double Scale(double x) => x * 2;
}

/// <summary>Members that fail: their errors must point at the script line that used them.</summary>
public class Fragile
{
    public static int Gone => throw new InvalidOperationException("gone");
    public int Broken => throw new InvalidOperationException("broken");
    public int Strict { get => 0; set => throw new ArgumentException("strict"); }
}

/// <summary>A struct exported as an object: Lua holds it boxed.</summary>
public struct Cell(int value)
{
    public int Value = value;
    public readonly int Twice => Value * 2;
    /// <summary>
    /// Changes the instance it runs on, so a call on a copy returns the new sum while the boxed
    /// Value stays as it was.
    /// </summary>
    public int Grow(int by) => Value += by;
}
