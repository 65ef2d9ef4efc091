using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Particles;

/// <summary>
/// Emits and moves particles: emission by rate and bursts from a shape, over a duration that may loop after a
/// start delay; each particle gets its lifetime, speed, size, rotation and colour (constant or random between
/// two), falls with gravity and may change size and colour over its life. Simulated in the node's space or in
/// the world, sped up or slowed by <see cref="simulationSpeed"/>. Main thread.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    /// <summary>Degrees.</summary>
    public MinMaxFloat startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxFloat angularVelocity = 0f;
    public MinMaxColor startColor = Color.white;
    /// <summary>A multiple of the world's gravity (9.81 units per second² down the world's y axis).</summary>
    public float gravityModifier;
    public float simulationSpeed = 1f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public ParticleScalingMode scalingMode = ParticleScalingMode.Local;
    public int maxParticles = 1000;

    /// <summary>The most particles any system keeps, whatever <see cref="maxParticles"/> says: each costs memory and a quad a frame.</summary>
    public const int ParticleLimit = 100_000;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<Burst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone: half-angle in degrees of the directions.</summary>
    public float angle = 25f;
    /// <summary>Cone, sphere, circle: radius; edge: half its length.</summary>
    public float radius = 1f;
    /// <summary>Circle: the arc in degrees.</summary>
    public float arc = 360f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>A size multiplier over the particle's life, or none.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>A colour multiplier over the particle's life, or none.</summary>
    public ColorGradient? colorOverLifetime;
    /// <summary>Fixes the random sequence when not 0, so that a system plays the same way each time.</summary>
    public int randomSeed;
    /// <summary>The material the particles are drawn with; the default when unset.</summary>
    public Material? material;

    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] particles = [];
    private int count;
    private float time;
    private float delayLeft;
    private float emitDebt;
    private int[] burstsDone = [];
    private bool playing, emitting;
    private Random random = new();

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => time;

    protected override void OnEnable()
    {
        Rendering.EffectDrawer.Register(this, true);
        if (playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable() => Rendering.EffectDrawer.Register(this, false);

    protected override void Update()
    {
        if (playing) Simulate(Time.deltaTime * (float.IsFinite(simulationSpeed) ? Math.Max(0f, simulationSpeed) : 0f));
    }

    /// <summary>Starts (or restarts after a stop) emitting from the start of the duration.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var p in Systems(withChildren)) p.Begin();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var p in Systems(withChildren))
        {
            p.emitting = false;
            if (clear) { p.count = 0; p.playing = false; }
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var p in Systems(withChildren)) p.count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var (shapeScale, _) = Scales();
        var world = node.localToWorldMatrix;
        for (int i = Math.Min(n, Capacity - count); i > 0; i--) Spawn(shapeScale, world);
    }

    /// <summary>The live particles copied into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, count);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The live particles, read-only, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    private IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? node.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    private void Begin()
    {
        random = randomSeed != 0 ? new Random(randomSeed) : new Random();
        playing = true;
        emitting = true;
        time = 0f;
        emitDebt = 0f;
        delayLeft = Math.Max(0f, startDelay);
        burstsDone = new int[bursts.Count];
    }

    /// <summary>The scale of the emission shape, and of the particles' sizes, by the scaling mode.</summary>
    private (Vector3 shape, float size) Scales() => scalingMode switch
    {
        ParticleScalingMode.Hierarchy => (node.lossyScale, node.lossyScale.X),
        ParticleScalingMode.Local => (node.localScale, node.localScale.X),
        _ => (node.lossyScale, 1f),
    };

    /// <summary>The size multiplier the drawing applies, by the scaling mode.</summary>
    public float sizeScale => Scales().size;
}
