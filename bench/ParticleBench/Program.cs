// 20,000 live particles with gravity, size and colour over life: the simulation step against a plain loop over a
// struct array doing the same integration.
using System.Diagnostics;
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Scene;

const int Count = 20_000, Steps = 500, Rounds = 5;
const float Dt = 1f / 60f;

using var host = new HeadlessHost(Dt);
var ps = new Node("fx").AddComponent<ParticleSystem>();
ps.enabled = false;
ps.maxParticles = Count;
ps.rateOverTime = 0f;
ps.randomSeed = 1;
// Long enough that no particle dies: 5 rounds of 550 steps at 1/60 s come to about 46 s, so the
// live count holds and age stays near 0.
ps.startLifetime = 1e6f;
ps.gravityModifier = 0.1f;
ps.sizeOverLifetime = new AnimationCurve([new Keyframe(0, 1), new Keyframe(1, 0)]);
ps.colorOverLifetime = new ColorGradient((0f, Color.white), (1f, new Color(1, 1, 1, 0)));
ps.enabled = true;
ps.Emit(Count);

var plain = new Particle[Count];
// Taken right after Emit, so both sides start from the same particles.
ps.GetParticles(plain);
var curve = ps.sizeOverLifetime;
var gradient = ps.colorOverLifetime;
void Plain(float dt)
{
    // The 0.1 repeats gravityModifier above; the two must match for both loops to do the same
    // integration.
    var g = ParticleSystem.Gravity * 0.1f * dt;
    for (int i = 0; i < plain.Length; i++)
    {
        ref var p = ref plain[i];
        p.remainingLifetime -= dt;
        p.velocity += g;
        p.position += p.velocity * dt;
        p.rotation += p.angularVelocity * dt;
        float age = 1f - p.remainingLifetime / p.startLifetime;
        p.size = p.startSize * curve.Evaluate(age);
        p.color = p.startColor * gradient.Evaluate(age);
    }
}

double Measure(Action<float> step)
{
    // Fifty untimed steps warm up the code before the clock starts; they move the particles too,
    // as state carries over from round to round.
    for (int i = 0; i < 50; i++) step(Dt);
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < Steps; i++) step(Dt);
    return sw.Elapsed.TotalMilliseconds / Steps;
}

var ours = new List<double>(); var refs = new List<double>();
for (int r = 0; r < Rounds; r++) { ours.Add(Measure(ps.Simulate)); refs.Add(Measure(Plain)); }
ours.Sort(); refs.Sort();
// Index 2 of the 5 sorted times is the median, which one slow round can't shift much.
double o = ours[Rounds / 2], p0 = refs[Rounds / 2];
Console.WriteLine($"{ps.particleCount:N0} live particles: simulation {o:F3} ms/step; plain struct loop {p0:F3} ms/step; ratio {o / p0:F2} (goal <= 1.50)");
