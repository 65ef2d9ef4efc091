namespace LuaBench;

/// <summary>What every contender calls: the same three members.</summary>
public static class BenchStatics
{
    public static double Add(double a, double b) => a + b;

    public static void Swap(ref double a, ref double b) => (a, b) = (b, a);
}

public sealed class BenchObject
{
    public double Factor { get; set; } = 2;

    public double Scale(double x) => x * Factor;
}

/// <summary>The same method on a type with no fields or properties.</summary>
public sealed class BenchProbe
{
    public double Scale(double x) => x * 2;
}
