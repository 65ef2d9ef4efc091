/*
 * Supplies the arithmetic behind value tweens. ValueTweener takes one of the structs as a type
 * argument and calls Subtract once start and end are known, Scale and Add on each update, and
 * Round only when snapping. IntTweener skips the structs and works out its value from the start
 * and end directly.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

public struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
    public static float Round(float a) => MathF.Round(a);
}

public struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
    /// <summary>
    /// Each axis rounds by itself, midpoints going to the even neighbour: (2.5, 3.5) becomes (2,
    /// 4).
    /// </summary>
    public static Vector2 Round(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

public struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
    public static Vector3 Round(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

/// <summary>Colours tween channel by channel, alpha included.</summary>
public struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, float k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    /// <summary>
    /// Returned unrounded, so snapping has no effect on a colour tween.
    /// </summary>
    public static Color Round(Color a) => a;
}

/// <summary>Integers tween in double precision and round to the nearest whole number.</summary>
public sealed class IntTweener : Tweener<int>
{
    public IntTweener(Func<int> getter, Action<int> setter, int endValue, float duration) : base(getter, setter, endValue, duration) { }

    /// <summary>
    /// Adds as long, so int.MaxValue + 1 is held at int.MaxValue instead of wrapping negative.
    /// </summary>
    protected override int Offset(int start, int by) => (int)Math.Clamp((long)start + by, int.MinValue, int.MaxValue);

    protected override int Value(int loop, float eased)
    {
        double change = (double)endValue - startValue;
        // Incremental loops add up: from 10 to 20, loop 2 at eased 0.5 gives k = 2.5 and the value
        // 35.
        double k = loopType == LoopType.Incremental ? loop + eased : eased;
        return (int)Math.Clamp(Math.Round(startValue + change * k), int.MinValue, int.MaxValue);
    }
}
