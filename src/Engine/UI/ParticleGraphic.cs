using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Engine.UI;

/// <summary>
/// Draws the particle system on its node inside a canvas: each particle a quad of its size in canvas units,
/// turned by its rotation, in the node's plane (world-space particles are brought into the node's space).
/// The mesh is rebuilt every frame while there are particles. Main thread.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    /// <summary>The picture each particle shows; a plain square when none.</summary>
    public Texture? texture;

    private ParticleSystem? system;

    public override Texture? mainTexture => texture;

    protected override void LateUpdate()
    {
        system ??= node.GetComponent<ParticleSystem>();
        if (system is { particleCount: > 0 } || Mesh.currentVertCount > 0) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        system ??= node.GetComponent<ParticleSystem>();
        if (system is null) return;
        bool world = system.simulationSpace == ParticleSimulationSpace.World;
        var toLocal = node.worldToLocalMatrix;
        float scale = system.sizeScale;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        foreach (ref readonly var p in system.Live)
        {
            var centre = world ? Vector3.Transform(p.position, toLocal) : p.position;
            float half = p.size * scale / 2f, a = p.rotation * MathF.PI / 180f;
            var r = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * half;
            var u = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) * half;
            Color32 c = color * p.color;
            quad[0] = new UIVertex(centre - r - u, c, new Vector2(0, 0));
            quad[1] = new UIVertex(centre - r + u, c, new Vector2(0, 1));
            quad[2] = new UIVertex(centre + r + u, c, new Vector2(1, 1));
            quad[3] = new UIVertex(centre + r - u, c, new Vector2(1, 0));
            vh.AddUIVertexQuad(quad);
        }
    }
}
