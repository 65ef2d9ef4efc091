using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>One live particle: in the system's simulation space (local or world).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public float size;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
    public Color startColor;
    public Color color;

    /// <summary>How far through its life, 0 at birth to 1 at death.</summary>
    public readonly float age => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

public enum ParticleShape { None, Cone, Sphere, Box, Circle, Edge }
public enum ParticleSimulationSpace { Local, World }
/// <summary>Which scale applies: the whole hierarchy's, the node's own, or only the emission shape's.</summary>
public enum ParticleScalingMode { Hierarchy, Local, Shape }
