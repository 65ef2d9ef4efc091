/*
 * Checks that Vector2 and Vector3 act as plain values in Lua, with fields, arithmetic, equality
 * and text, and that they cross into C# and back through the methods of Geometry. Each case gets a
 * new environment from LuaFixture with Geometry registered on top, and the sealed subclasses
 * repeat the tests per tier. Geometry.Last is static and shared by both tiers.
 */
using System.Numerics;

namespace LuaBinding.Tests;

public static class Geometry
{
    public static Vector3 Last;
    public static Vector3 Up => new(0, 1, 0);
    /// <summary>
    /// The assignment stores the vector and is also the return value, so one call tests both
    /// directions.
    /// </summary>
    public static Vector3 Keep(Vector3 v) => Last = v;
    public static float Length(Vector2 v) => v.Length();
    /// <summary>
    /// Returns void, so Lua gets just the two out values: (1, 2, 3) gives Vector2(1, 2) and 3.
    /// </summary>
    public static void Split(Vector3 v, out Vector2 flat, out float height) => (flat, height) = (new Vector2(v.X, v.Y), v.Z);
}

public abstract class ValueShapeTests(Tier tier) : IDisposable
{
    private readonly LuaEnv env = WithGeometry(LuaFixture.Create(tier: tier));

    /// <summary>
    /// Static because a field initializer cannot call an instance method; it returns the same
    /// environment so that the call can be chained there.
    /// </summary>
    private static LuaEnv WithGeometry(LuaEnv env)
    {
        env.Register(typeof(Geometry));
        return env;
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Left-out components are 0. A Vector3 is accepted where a Vector2 is expected and loses its
    /// z: (3, 4, 12) has length 5 here, while all three components would give 13. Changing b.x
    /// leaves a.x at 1, because Keep hands back a separate value.
    /// </summary>
    [Theory]
    [InlineData("Vector3(1, 2, 3).y", 2.0)]
    [InlineData("Vector3.new(1, 2).z", 0.0)]
    [InlineData("Vector3(0.1, 0, 0).x", 0.1)]
    [InlineData("tostring(Vector3(1, 2.5, -3))", "Vector3(1, 2.5, -3)")]
    [InlineData("tostring(Vector3(1, 2, 3) + Vector3(1, 1, 1))", "Vector3(2, 3, 4)")]
    [InlineData("tostring(Vector3(1, 2, 3) - Vector3(1, 1, 1))", "Vector3(0, 1, 2)")]
    [InlineData("tostring(Vector3(1, 2, 3) * 2)", "Vector3(2, 4, 6)")]
    [InlineData("tostring(2 * Vector2(1, 2))", "Vector2(2, 4)")]
    [InlineData("tostring(Vector2(1, 2) * Vector2(3, 4))", "Vector2(3, 8)")]
    [InlineData("tostring(Vector3(2, 4, 6) / 2)", "Vector3(1, 2, 3)")]
    [InlineData("tostring(-Vector2(1, -2))", "Vector2(-1, 2)")]
    [InlineData("Vector3(1, 2, 3) == Vector3(1, 2, 3)", true)]
    [InlineData("Vector3(1, 2, 3) == Vector3(1, 2, 4)", false)]
    [InlineData("Vector2(1, 2) == Vector3(1, 2, 0)", false)]
    [InlineData("Vector3(1, 2, 3).w", null)]
    [InlineData("getmetatable(Vector3(1, 2, 3))", false)]
    [InlineData("local v = Vector3(1, 2, 3) v.z = 9 return v.z", 9.0)]
    [InlineData("local a = Vector3(1, 2, 3) local b = Geometry.Keep(a) b.x = 7 return a.x", 1.0)]
    [InlineData("tostring(Geometry.Up)", "Vector3(0, 1, 0)")]
    [InlineData("Geometry.Length(Vector2(3, 4))", 5.0)]
    [InlineData("Geometry.Length(Vector3(3, 4, 12))", 5.0)]
    [InlineData("local flat, h = Geometry.Split(Vector3(1, 2, 3)) return tostring(flat) .. h", "Vector2(1, 2)3.0")]
    public void VectorsAreValuesWithFieldsArithmeticAndText(string script, object? expected)
    {
        // Rows that start with "local" are whole chunks with their own return; the others are bare
        // expressions.
        var code = script.StartsWith("local") ? script : "return " + script;
        var result = env.DoString(code)[0];
        // Components are C# floats, so 0.1 comes back as about 0.1000000015; rounding to six
        // places lets it equal the double 0.1. Results that are not doubles are compared as they
        // are.
        Assert.Equal(expected, result is double d && expected is double ? Math.Round(d, 6) : result);
    }

    [Fact]
    public void AVectorCrossesIntoCSharpByValue()
    {
        env.DoString("Geometry.Keep(Vector3(1, 2, 3))");
        Assert.Equal(new Vector3(1, 2, 3), Geometry.Last);
    }

    /// <summary>
    /// Each script is placed after "local _ =", so the last row first creates a vector, which also
    /// shows that Vector3() needs no arguments, and then sets an unknown field on it.
    /// </summary>
    [Theory]
    [InlineData("Geometry.Keep({1, 2, 3})", "bad argument #1 to 'Geometry.Keep' (Vector3 expected, got table)")]
    [InlineData("Geometry.Keep(Counter('c'))", "(Vector3 expected, got Counter)")]
    [InlineData("Vector3(1, 2, 3) + 1", "cannot apply add to Vector3 and number")]
    [InlineData("Vector3(1, 2, 3) + Vector2(1, 2)", "cannot apply add to Vector3 and Vector2")]
    [InlineData("Vector3(1, 2, 3) * 'x'", "number expected, got string")]
    [InlineData("Vector3('a')", "bad argument #1 to 'Vector3' (number expected, got string)")]
    [InlineData("Vector3(); _.q = 1", "Vector3 has no field 'q' (its fields are x, y, z)")]
    public void WrongUsesAreLuaErrors(string script, string message)
    {
        var r = env.DoString($"return pcall(function() local _ = {script} end)");
        Assert.Equal(false, r[0]);
        Assert.Contains(message, (string)r[1]!);
    }
}

// One collection: the tiers share the fixtures' static fields, so they take turns.
[Collection(nameof(ValueShapeTests))]
public sealed class ValueShapeTestsFirstTier() : ValueShapeTests(Tier.Reflection);

[Collection(nameof(ValueShapeTests))]
public sealed class ValueShapeTestsCompiled() : ValueShapeTests(Tier.Compiled);
