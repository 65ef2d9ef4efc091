/*
 * Tests emission, motion, random starts, shapes and simulation space of ParticleSystem on a host
 * whose frames last 0.1 s. Each test builds its systems with System, advances time through the
 * host and reads the particles back with Live. The expected numbers are frame counts times 0.1 s,
 * so another frame time would invalidate most of them. The test framework creates a new instance,
 * and with it a new host, for every test case.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Settings are applied while the component is disabled and it is enabled last, so it starts
    /// with all of them in place. The seed is fixed first, which makes random values repeatable and
    /// still lets a setup choose another.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        var node = new Node("fx");
        var ps = node.AddComponent<ParticleSystem>();
        ps.enabled = false;
        ps.randomSeed = 7;
        setup(ps);
        ps.enabled = true;
        return ps;
    }

    /// <summary>
    /// The buffer is sized by the current particle count, so the array holds the living particles
    /// at this moment and has to be fetched again after a step.
    /// </summary>
    private static Particle[] Live(ParticleSystem ps)
    {
        var buffer = new Particle[ps.particleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Rate_and_bursts_emit_what_they_say_and_a_one_shot_system_ends()
    {
        var ps = System(p =>
        {
            p.looping = false;
            p.duration = 1f;
            p.rateOverTime = 10f;
            p.startLifetime = 0.5f;
            // Two cycles 0.5 s apart put the bursts at 0.25 s and 0.75 s. After three frames that
            // makes 3 particles by rate and 5 by the first burst, 8 in all.
            p.bursts.Add(new Burst(0.25f, 5, cycles: 2, interval: 0.5f));
        });
        host.RunFrames(2);                        // 0.2 s: 2 by rate
        Assert.Equal(2, ps.particleCount);
        host.Step();                              // the first burst at 0.25 s
        Assert.Equal(8, ps.particleCount);
        host.RunFrames(7);                        // 1 s: 10 by rate and 10 by bursts, the oldest dead
        // Emission ends with the duration, but the system counts as playing until its last
        // particle is gone. Six more frames, 0.6 s, outlast the lifetime of 0.5 s.
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.RunFrames(6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_looping_system_keeps_emitting_after_its_delay_and_stop_lets_particles_finish()
    {
        var ps = System(p => { p.duration = 0.5f; p.startDelay = 0.3f; p.rateOverTime = 10f; p.startLifetime = 1f; });
        // Three frames use up exactly the delay of 0.3 s, so nothing may have been emitted yet.
        host.RunFrames(3);
        Assert.Equal(0, ps.particleCount);
        host.RunFrames(10);                       // 1 s of emission: 10, all alive
        Assert.Equal(10, ps.particleCount);
        ps.Stop();
        host.RunFrames(3);
        // Only the oldest particles have passed their lifetime of 1 s by now. A range is checked
        // because the exact number depends on how ages round at the frame edges.
        Assert.InRange(ps.particleCount, 1, 9);
        host.RunFrames(10);
        Assert.True(ps.isStopped);
        ps.Play();
        host.Step();
        Assert.True(ps.isEmitting);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_at_the_simulation_speed()
    {
        var ps = System(p => { p.shape = ParticleShape.None; p.rateOverTime = 0f; p.startSpeed = 2f; p.gravityModifier = 1f; p.simulationSpeed = 2f; });
        ps.Emit(1);
        host.Step();                              // 0.2 s of system time
        var q = Live(ps)[0];
        Assert.Equal(0.4f, q.position.Z, 4);
        // The velocity takes up gravity before the position moves: after one step of 0.2 s it is
        // -1.962, and the fall is -0.3924. Moving first would give 0, and the exact formula half
        // the value.
        Assert.Equal(-9.81f * 0.2f * 0.2f, q.position.Y, 4);
    }

    [Fact]
    public void Random_starts_stay_between_their_two_values_and_a_seed_repeats_them()
    {
        // Each call builds a new system with the same seed, so the two runs must draw the same
        // sizes.
        Particle[] Run()
        {
            var ps = System(p =>
            {
                p.rateOverTime = 0f;
                p.startSize = new MinMaxFloat(1f, 3f);
                p.startColor = new MinMaxColor(new Color(1, 0, 0), new Color(0, 0, 1));
            });
            ps.Emit(50);
            return Live(ps);
        }
        var a = Run();
        Assert.All(a, q => Assert.InRange(q.startSize, 1f, 3f));
        // Red and blue add up to 1 only if one random factor blends all channels; separate draws
        // per channel would break the sum.
        Assert.All(a, q => Assert.Equal(1f, q.startColor.r + q.startColor.b, 4));
        Assert.True(a.Max(q => q.startSize) - a.Min(q => q.startSize) > 1f);
        Assert.Equal(a.Select(q => q.startSize), Run().Select(q => q.startSize));
    }

    [Fact]
    public void Size_and_colour_change_over_life()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.sizeOverLifetime = new AnimationCurve([new Keyframe(0, 1), new Keyframe(1, 0)]);
            p.colorOverLifetime = new ColorGradient((0f, Color.white), (1f, new Color(1, 1, 1, 0)));
        });
        ps.Emit(1);
        // Five frames are half of the 1 s life: the curve gives 0.5, times the start size 2 makes
        // 1, and alpha is half way from 1 to 0.
        host.RunFrames(5);
        var q = Live(ps)[0];
        Assert.Equal(1f, q.size, 3);
        Assert.Equal(0.5f, q.color.a, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Edge)]
    public void Shapes_emit_inside_themselves(ParticleShape shape)
    {
        // With no speed the particles stay where the shape placed them. The box size is the full
        // extent, so 2 × 4 × 6 allows 1, 2 and 3 on either side of the centre; the radius doubles
        // as half the length of the edge.
        var ps = System(p => { p.rateOverTime = 0f; p.shape = shape; p.radius = 2f; p.boxSize = new Vector3(2, 4, 6); p.startSpeed = 0f; });
        ps.Emit(200);
        foreach (var q in Live(ps))
        {
            var v = q.position;
            bool inside = shape switch
            {
                ParticleShape.Sphere => v.Length() <= 2.0001f,
                ParticleShape.Circle or ParticleShape.Cone => v.Z == 0f && new Vector2(v.X, v.Y).Length() <= 2.0001f,
                ParticleShape.Box => MathF.Abs(v.X) <= 1f && MathF.Abs(v.Y) <= 2f && MathF.Abs(v.Z) <= 3f,
                _ => v.Y == 0f && v.Z == 0f && MathF.Abs(v.X) <= 2f,
            };
            Assert.True(inside, $"{shape}: {v}");
        }
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_node_moves_and_the_cap_holds()
    {
        var local = System(p => { p.rateOverTime = 0f; p.shape = ParticleShape.None; p.startSpeed = 0f; });
        var world = System(p => { p.rateOverTime = 0f; p.shape = ParticleShape.None; p.startSpeed = 0f; p.simulationSpace = ParticleSimulationSpace.World; p.maxParticles = 3; });
        // The node moves before and after the emission: a world particle must keep the 5 it was
        // born at and not follow to 9. Of the 10 requested, the cap lets 3 live.
        world.node.localPosition = new Vector3(5, 0, 0);
        local.Emit(1);
        world.Emit(10);
        world.node.localPosition = new Vector3(9, 0, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, Live(local)[0].position);       // local: follows the node, stored relative to it
        Assert.Equal(new Vector3(5, 0, 0), Live(world)[0].position);
        Assert.Equal(3, world.particleCount);
    }
}
