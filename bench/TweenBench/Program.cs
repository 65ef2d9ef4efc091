// 10,000 running tweens (half node positions, half colours), each with its own duration, against a plain loop
// that keeps each value's own clock and eases the same values into the same targets: per-frame cost and bytes
// allocated per frame once they run.
using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Tweening;

const int Count = 10_000, Frames = 600, Rounds = 5;
const float Delta = 1f / 60f, Duration = 2f;
Ease[] eases = [Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutBounce, Ease.InOutCubic];

var host = new HeadlessHost(Delta);
// Durations run from 1.5 s (i % 100 = 0) to 2.49 s (i % 100 = 99), so the tweens reach their
// turning points on different frames.
static float DurationOf(int i) => Duration * (0.75f + (i % 100) / 200f);
// Half of Count for each kind: 5,000 positions and 5,000 colours make 10,000 tweens.
var nodes = new Node[Count / 2];
var colours = new Color[Count / 2];
for (int i = 0; i < nodes.Length; i++) nodes[i] = new Node("n" + i);

void StartTweens()
{
    for (int i = 0; i < nodes.Length; i++)
    {
        // The lambdas below need their own copy: a for loop has a single i, which would equal
        // nodes.Length by the time they run.
        int k = i;
        // Targets form a grid 100 wide, so node 1234 moves to (34, 12, 0). Endless loops keep each
        // tween running through all the rounds.
        nodes[k].DOLocalMove(new Vector3(k % 100, k / 100, 0), DurationOf(k)).SetEase(eases[k % eases.Length]).SetLoops(-1, LoopType.Yoyo);
        Tweens.To(() => colours[k], c => colours[k] = c, new Color(1, 0.5f, 0.25f, 1), DurationOf(k))
            .SetEase(eases[k % eases.Length]).SetLoops(-1, LoopType.Yoyo);
    }
}

(double ms, double bytes) Measure(Action frame)
{
    // 60 untimed frames let compilation and first-use allocations settle before the counters
    // start.
    for (int i = 0; i < 60; i++) frame();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Frames; i++) frame();
    sw.Stop();
    return (sw.Elapsed.TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
}

// The reference: the same eased values, yoyo included, written the same way, from plain arrays.
var starts = new Vector3[nodes.Length];
var ends = new Vector3[nodes.Length];
var c0 = new Color[nodes.Length];
var c1 = new Color(1, 0.5f, 0.25f, 1);
var clocks = new float[nodes.Length];
// A second clock array makes the loop advance 10,000 clocks, the same number as there are tweens.
var colourClocks = new float[nodes.Length];
for (int i = 0; i < nodes.Length; i++) { ends[i] = new Vector3(i % 100, i / 100, 0); }
void PlainFrame()
{
    for (int i = 0; i < nodes.Length; i++)
    {
        float d = DurationOf(i), t = clocks[i] += Delta;
        // Whole passes finished so far; odd ones run backwards. With d = 1.5 and t = 2, loop is 1
        // and f is 0.5 / 1.5 = 0.33, which the flip turns into 0.67.
        int loop = (int)(t / d);
        float f = (t - loop * d) / d;
        if ((loop & 1) == 1) f = 1f - f;
        float e = Easing.Evaluate(eases[i % eases.Length], f);
        // The blend is not clamped, so an ease such as OutBack can carry the value past its end.
        nodes[i].localPosition = starts[i] + (ends[i] - starts[i]) * e;
        // Each value keeps its own clock, as each tween does.
        t = colourClocks[i] += Delta;
        loop = (int)(t / d);
        f = (t - loop * d) / d;
        if ((loop & 1) == 1) f = 1f - f;
        e = Easing.Evaluate(eases[i % eases.Length], f);
        var c = c0[i];
        colours[i] = new Color(c.r + (c1.r - c.r) * e, c.g + (c1.g - c.g) * e, c.b + (c1.b - c.b) * e, c.a + (c1.a - c.a) * e);
    }
}

// Measured before any tween exists, as the baseline to subtract from the allocation figure.
var (emptyMs, emptyBytes) = Measure(host.Step);
Console.WriteLine($"empty frame: {emptyMs:F3} ms, {emptyBytes:F0} bytes");
StartTweens();
// One step outside the measurement takes the first update of the new tweens.
host.Step();
var ours = new List<double>();
var plain = new List<double>();
double oursBytes = 0;
for (int r = 0; r < Rounds; r++)
{
    var (m, b) = Measure(host.Step);
    ours.Add(m);
    oursBytes = b;
    // The loop takes turns with the tweens in each round, so both meet similar machine load.
    plain.Add(Measure(PlainFrame).ms);
}
// Sorts the given list in place and takes the middle entry, index 2 of 5.
double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
double o = Median(ours), p = Median(plain);
Console.WriteLine($"{Count:N0} tweens: {o:F3} ms/frame; plain loop: {p:F3} ms/frame; ratio {o / p:F2} (goal <= 2.00)");
// Only the bytes have the empty frame subtracted, with small negative differences shown as 0; the
// times above include it.
Console.WriteLine($"allocated per frame by the running tweens: {Math.Max(0, oursBytes - emptyBytes):F0} bytes (goal 0; the frame itself allocates {emptyBytes:F0})");

// The engine's own overhead: 10,000 float tweens into an array against the same easing written by a plain loop.
Tweens.KillAll();
var values = new float[Count];
for (int i = 0; i < Count; i++)
{
    int k = i;
    Tweens.To(() => values[k], v => values[k] = v, 100f, DurationOf(k)).SetEase(eases[k % eases.Length]).SetLoops(-1, LoopType.Yoyo);
}
host.Step();
var floatClocks = new float[Count];
void PlainFloats()
{
    for (int i = 0; i < values.Length; i++)
    {
        float d = DurationOf(i), t = floatClocks[i] += Delta;
        int loop = (int)(t / d);
        float f = (t - loop * d) / d;
        if ((loop & 1) == 1) f = 1f - f;
        // The values start at 0, so the blend from start to end shrinks to 100 times the eased
        // fraction.
        values[i] = 100f * Easing.Evaluate(eases[i % eases.Length], f);
    }
}
var oursF = new List<double>(); var plainF = new List<double>();
// The rounds alternate here as well, and only the times are kept.
for (int r = 0; r < Rounds; r++) { oursF.Add(Measure(host.Step).ms); plainF.Add(Measure(PlainFloats).ms); }
double of = Median(oursF), pf = Median(plainF);
Console.WriteLine($"{Count:N0} float tweens into an array: {of:F3} ms/frame; plain loop: {pf:F3} ms/frame; ratio {of / pf:F2}");
