using System.Numerics;

// A spline point and a string likeness for the scripts.
public static partial class CUtil
{
    /// <summary>
    /// The point at <paramref name="t"/> (0 to 1) of the uniform Catmull-Rom spline through <paramref name="pts"/>,
    /// each an {x, y, z}; the first and last points only shape the ends. Fewer than four points leave x, y, z as they are.
    /// </summary>
    public static void Interp(float[][]? pts, float t, ref float x, ref float y, ref float z)
    {
        if (pts is null || pts.Length < 4) return;
        var p = CatmullRom(pts.Select(Point).ToArray(), t);
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    private static Vector3 Point(float[]? xyz) =>
        xyz is null ? Vector3.Zero : new(At(xyz, 0), At(xyz, 1), At(xyz, 2));

    private static float At(float[] a, int i) => i < a.Length ? a[i] : 0f;

    internal static Vector3 CatmullRom(IReadOnlyList<Vector3> pts, float t)
    {
        int n = pts.Count;
        float s = (n - 3) * t;
        int i = Math.Clamp((int)MathF.Floor(s), 0, n - 4);
        float u = s - i;
        var (p0, p1, p2, p3) = (pts[i], pts[i + 1], pts[i + 2], pts[i + 3]);
        return 0.5f * ((-p0 + 3 * p1 - 3 * p2 + p3) * (u * u * u) + (2 * p0 - 5 * p1 + 4 * p2 - p3) * (u * u) + (-p0 + p2) * u + 2 * p1);
    }

    /// <summary>1 minus the edit distance over the longer length (UTF-16 units); two empty strings are alike (1).</summary>
    public static float CompareStr(string? str1, string? str2)
    {
        string a = str1 ?? "", b = str2 ?? "";
        int longer = Math.Max(a.Length, b.Length);
        if (longer == 0) return 1f;
        return 1f - (float)EditDistance(a, b) / longer;
    }

    // Two rows of the distance table are enough, and keep long texts from costing their product in memory.
    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
                row[j] = Math.Min(Math.Min(previous[j] + 1, row[j - 1] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, row) = (row, previous);
        }
        return previous[b.Length];
    }
}
