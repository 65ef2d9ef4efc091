/*
 * Advances a particle system in time steps. Simulate uses up the start delay, lets Move age and
 * shift the live particles, and then lets EmitOver turn the rate and the bursts into calls of
 * Spawn, which asks ShapePoint for a place and a direction. Live particles fill the first count
 * entries of particles, a rule Move and Spawn both keep. Because moving comes before emitting, a
 * new particle keeps its starting place and full life until the next step.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds of its own time.</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return;
        if (delayLeft > 0f)
        {
            // Time left after the delay is still simulated: with 0.3 s of delay and a step of 0.5
            // s, 0.2 s remain.
            float spend = Math.Min(delayLeft, dt);
            delayLeft -= spend;
            dt -= spend;
            if (dt <= 0f) return;
        }
        Move(dt);
        if (emitting) EmitOver(dt);
        // Playing outlasts emission until the last particle has died.
        if (!emitting && count == 0) playing = false;
    }

    private void EmitOver(float dt)
    {
        // The floor keeps the remainder taken at the end from dividing by zero, which would turn
        // time into NaN.
        float cycle = Math.Max(duration, 0.0001f);
        float end = time + dt;
        var (shapeScale, _) = Scales();
        var world = node.localToWorldMatrix;

        // Without looping, only the part of the step inside the cycle emits: at 4.9 s of 5, a step
        // of 0.5 s counts as 0.1 s. The fraction of a particle left over stays in emitDebt for
        // later steps.
        emitDebt += Math.Max(0f, rateOverTime) * Math.Min(dt, Math.Max(0f, (looping ? end : Math.Min(end, cycle)) - time));
        if (!(emitDebt >= 0f)) emitDebt = 0f; // NaN
        // A hair of slack, so that 10 steps of 0.1 s at 10 a second make 10, not 9 and a float's worth of debt.
        // What does not fit is dropped, not owed: a huge rate must not become a huge loop or a debt without end.
        int free = Capacity - count;
        // Compared as floats before the cast, so a debt beyond the range of int never reaches it.
        int due = emitDebt + 1e-4f >= free ? free : (int)(emitDebt + 1e-4f);
        // The slack can make due exceed the debt, 1 from 0.99995, so the rest is held at 0 or
        // above.
        emitDebt = due == free ? 0f : Math.Max(0f, emitDebt - due);
        for (int i = 0; i < due; i++) Spawn(shapeScale, world);

        // Bursts added while playing start uncounted.
        if (burstsDone.Length != bursts.Count) Array.Resize(ref burstsDone, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            // Fires every repetition due before end, several in one step if need be: three at 0,
            // 0.5 and 1 s with end at 0.6 fire twice now. One due exactly at end waits for the
            // next step.
            while (burstsDone[b] < cycles && burst.time + burstsDone[b] * Math.Max(burst.interval, 0.0001f) < end)
            {
                // Counted even when there is no room, so particles that do not fit are dropped and
                // not retried.
                burstsDone[b]++;
                for (int i = Math.Min(burst.count, Capacity - count); i > 0; i--) Spawn(shapeScale, world);
            }
        }

        time = end;
        if (time < cycle) return;
        if (!looping)
        {
            time = cycle;
            emitting = false;
            return;
        }
        // The overrun carries into the new cycle. Clearing the counts lets bursts fire again, and
        // one that falls within the overrun fires on the next step.
        time %= cycle;
        Array.Clear(burstsDone);
    }

    private void Move(float dt)
    {
        var gravity = Gravity * gravityModifier * dt;
        bool sizing = sizeOverLifetime is not null, colouring = colorOverLifetime is not null;
        var span = particles.AsSpan(0, count);
        // Survivors are packed to the front in their old order: if B of A, B, C dies, C is copied
        // to index 1 and live ends at 2.
        int live = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float age = p.age;
            // Size and colour are worked out from the start values at each step, so the curves do
            // not compound.
            p.size = sizing ? p.startSize * sizeOverLifetime!.Evaluate(age) : p.startSize;
            p.color = colouring ? p.startColor * colorOverLifetime!.Evaluate(age) : p.startColor;
            if (live != i) span[live] = p;
            live++;
        }
        count = live;
    }

    /// <summary>The most particles this system keeps: <see cref="maxParticles"/>, within <see cref="ParticleLimit"/>.</summary>
    private int Capacity => Math.Clamp(maxParticles, 0, ParticleLimit);

    private void Spawn(Vector3 shapeScale, Matrix4x4 world)
    {
        int cap = Capacity;
        if (count >= cap) return;
        // Since count is below cap, the new length has room for at least one more even when cap
        // cuts the doubling short.
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(cap, Math.Max(16, particles.Length * 2)));
        var (position, direction) = ShapePoint();
        position *= shapeScale;
        var velocity = direction * startSpeed.Pick(random);
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            // World particles take the node's transform once, at birth, and do not follow it
            // afterwards. TransformNormal leaves out the translation, which must not alter a
            // velocity.
            position = Vector3.Transform(position, world);
            velocity = Vector3.TransformNormal(velocity, world);
        }
        // A life above zero keeps the division in Particle.age meaningful.
        float life = Math.Max(0.0001f, startLifetime.Pick(random));
        float size = startSize.Pick(random);
        var c = startColor.Pick(random);
        particles[count++] = new Particle
        {
            position = position, velocity = velocity,
            startLifetime = life, remainingLifetime = life,
            startSize = size, size = size,
            rotation = startRotation.Pick(random), angularVelocity = angularVelocity.Pick(random),
            startColor = c, color = c,
        };
    }

    /// <summary>A point of the emission shape in the node's space and the direction a particle leaves it.</summary>
    private (Vector3 position, Vector3 direction) ShapePoint()
    {
        float r = Math.Max(0f, radius);
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                var disc = RandomInDisc() * r;
                float spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * MathF.PI / 180f);
                // The lean grows with distance from the centre and reaches the full angle at the
                // rim: at 45 degrees a rim point gives (1, 0, 1) before normalising. With radius
                // 0, particles go straight along +z.
                var dir = Vector3.Normalize(new Vector3(disc.X / Math.Max(r, 1e-4f) * spread, disc.Y / Math.Max(r, 1e-4f) * spread, 1f));
                return (new Vector3(disc, 0f), dir);
            }
            case ParticleShape.Sphere:
            {
                var dir = RandomDirection();
                // The cube root spreads points evenly through the volume: half of them fall beyond
                // 0.79 of the radius, instead of crowding the centre.
                return (dir * r * MathF.Cbrt((float)random.NextDouble()), dir);
            }
            case ParticleShape.Box:
                return (new Vector3(Centered() * boxSize.X, Centered() * boxSize.Y, Centered() * boxSize.Z), Vector3.UnitZ);
            case ParticleShape.Circle:
            {
                float a = (float)random.NextDouble() * Math.Clamp(arc, 0f, 360f) * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                // The square root does the same for area, as in RandomInDisc.
                return (dir * r * MathF.Sqrt((float)random.NextDouble()), dir);
            }
            case ParticleShape.Edge:
                return (new Vector3(Centered() * 2f * r, 0f, 0f), Vector3.UnitY);
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    private float Centered() => (float)random.NextDouble() - 0.5f;

    private Vector2 RandomInDisc()
    {
        float a = (float)random.NextDouble() * 2f * MathF.PI, d = MathF.Sqrt((float)random.NextDouble());
        return new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
    }

    private Vector3 RandomDirection()
    {
        // An even z with an even angle gives directions evenly spread over the sphere; s is the
        // radius of the circle at that height, which makes the length 1.
        float z = (float)random.NextDouble() * 2f - 1f, a = (float)random.NextDouble() * 2f * MathF.PI;
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
