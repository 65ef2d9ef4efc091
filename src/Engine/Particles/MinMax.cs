using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>A number that is either constant or picked at random between two values for each particle.</summary>
public struct MinMaxFloat
{
    public float min, max;
    public bool random;

    public MinMaxFloat(float constant) { min = max = constant; random = false; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; random = true; }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public readonly float Pick(Random r) => random ? min + (max - min) * (float)r.NextDouble() : max;
    public readonly float constant => max;
}

/// <summary>A colour that is either constant or picked at random between two colours for each particle.</summary>
public struct MinMaxColor
{
    public Color min, max;
    public bool random;

    public MinMaxColor(Color constant) { min = max = constant; random = false; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; random = true; }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public readonly Color Pick(Random r) => random ? Color.Lerp(min, max, (float)r.NextDouble()) : max;
}

/// <summary>Colour keys over a particle's life (0 = birth, 1 = death), interpolated linearly.</summary>
public sealed class ColorGradient
{
    private readonly (float time, Color color)[] keys;

    public ColorGradient(params (float time, Color color)[] keys) =>
        this.keys = keys.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.white;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            return t1 > t0 ? Color.Lerp(c0, c1, (t - t0) / (t1 - t0)) : c1;
        }
        return keys[^1].color;
    }
}

/// <summary>A burst: <c>count</c> particles at <c>time</c> seconds into each cycle of the system, repeated
/// <c>cycles</c> times every <c>interval</c> seconds.</summary>
public readonly record struct Burst(float time, int count, int cycles = 1, float interval = 0.01f);
