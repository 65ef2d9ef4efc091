using System.Diagnostics;
using Engine.Assets;

// CUtil.ClipBytes of a 60-second recording against writing the same samples with a plain loop into a byte array.
// Prints ratios measured in this run; absolute times vary from machine to machine.
const int Rate = 8000, Seconds = 60, Rounds = 15;
var full = Tone(Seconds * Rate, Seconds * Rate);
var short25 = Tone(Seconds * Rate, (int)(2.5 * Rate)); // 2.5 s spoken, the rest of the buffer unused (zeros)

Console.WriteLine($"{Seconds} s at {Rate} Hz mono ({full.Length} samples), best of {Rounds}");
foreach (var (label, samples) in new[] { ("full 60 s", full), ("2.5 s in the 60 s buffer", short25) })
{
    var clip = new AudioClip("rec", samples, 1, Rate);
    byte[]? ours = null, plain = null;
    var (clipBytes, loop) = BestOfEach(() => ours = CUtil.ClipBytes(clip), () => plain = PlainLoop(samples));
    if (!ours!.AsSpan().SequenceEqual(plain!)) throw new InvalidOperationException("ClipBytes and the plain loop wrote different bytes");
    Console.WriteLine($"{label,-26}: ClipBytes {clipBytes * 1000,7:F3} ms, plain loop {loop * 1000,7:F3} ms, " +
                      $"ClipBytes/plain = {clipBytes / loop:F2} ({ours!.Length} bytes)");
}

static float[] Tone(int length, int voiced)
{
    var s = new float[length];
    for (int i = 0; i < voiced; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440f * (i + 1) / Rate) + 1e-4f;
    return s;
}

// The reference: drop the zeros, then header and samples with shifts straight into one array.
static byte[] PlainLoop(float[] samples)
{
    int n = 0;
    foreach (float v in samples) if (v != 0f) n++;
    var bytes = new byte[44 + 2 * n];
    void I32(int at, int v) { bytes[at] = (byte)v; bytes[at + 1] = (byte)(v >> 8); bytes[at + 2] = (byte)(v >> 16); bytes[at + 3] = (byte)(v >> 24); }
    void I16(int at, int v) { bytes[at] = (byte)v; bytes[at + 1] = (byte)(v >> 8); }
    "RIFF"u8.CopyTo(bytes); I32(4, 36 + 2 * n); "WAVEfmt "u8.CopyTo(bytes.AsSpan(8)); I32(16, 16); I16(20, 1); I16(22, 1);
    I32(24, Rate); I32(28, 2 * Rate); I16(32, 2); I16(34, 16); "data"u8.CopyTo(bytes.AsSpan(36)); I32(40, 2 * n);
    int at = 44;
    foreach (float v in samples)
    {
        if (v == 0f) continue;
        short pcm = (short)Math.Clamp((int)(v * 32767f), -32767, 32767);
        bytes[at++] = (byte)pcm;
        bytes[at++] = (byte)(pcm >> 8);
    }
    return bytes;
}

// The best time of each, the two taking turns so that both meet the same machine load.
static (double first, double second) BestOfEach(Action first, Action second)
{
    first(); // warm up: JIT and page faults
    second();
    var best = (first: double.MaxValue, second: double.MaxValue);
    var sw = new Stopwatch();
    for (int i = 0; i < Rounds; i++)
    {
        sw.Restart();
        first();
        best.first = Math.Min(best.first, sw.Elapsed.TotalSeconds);
        sw.Restart();
        second();
        best.second = Math.Min(best.second, sw.Elapsed.TotalSeconds);
    }
    return best;
}
