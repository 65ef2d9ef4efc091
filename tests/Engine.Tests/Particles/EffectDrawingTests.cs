/*
 * Checks what particle systems and trails hand to the renderer. One test steps a host with a
 * camera and inspects the items and vertices of its last frame. The other puts a system on a
 * canvas, where ParticleGraphic turns the particles into a mesh. Both use Still, so that only
 * explicit Emit calls create particles.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Particles;

public class EffectDrawingTests
{
    /// <summary>
    /// No rate, no speed and a life of 100 s: emitted particles stay where they are and outlive the
    /// few frames stepped, which makes the counts exact.
    /// </summary>
    private static ParticleSystem Still(Node node)
    {
        var ps = node.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.None;
        ps.startSpeed = 0f;
        ps.startLifetime = 100f;
        return ps;
    }

    [Fact]
    public void World_particles_are_quads_facing_the_camera_and_trails_are_strips()
    {
        using var host = new HeadlessHost(0.1f);
        var cam = new Node("camera") { position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.orthographic = true;
        // Bit 0 alone lets through layer 0; the node on layer 4 would need bit 4, so its five
        // particles must be missing.
        cam.cullingMask = 1;
        var fx = Still(new Node("fx"));
        fx.startSize = 2f;
        fx.Emit(3);
        var hidden = Still(new Node("hidden") { layer = 4 });
        hidden.Emit(5);
        var comet = new Node("comet");
        var trail = comet.AddComponent<TrailRenderer>();
        trail.minVertexDistance = 0.5f;
        // Steps of 1 unit exceed the minimum distance of 0.5, so four frames leave four points
        // and, between them, the three items expected below.
        for (int i = 0; i < 4; i++) { comet.position = new Vector3(i, 2, 0); host.Step(); }

        var frame = host.Renderer.LastFrame;
        var quads = frame.Items.Where(i => i.Source == fx).ToList();
        Assert.Equal(3, quads.Count);
        Assert.DoesNotContain(frame.Items, i => i.Source == hidden);
        Assert.Equal(3, frame.Items.Count(i => i.Source == trail));

        // A size-2 particle at the centre of an orthographic view 10 units high on a 720-pixel screen: 144 pixels wide.
        var v = frame.Vertices.Slice(quads[0].VertexStart, 4);
        Assert.Equal(144f, v[2].position.X - v[0].position.X, 1);
        Assert.Equal(144f, v[2].position.Y - v[0].position.Y, 1);
    }

    [Fact]
    public void On_a_canvas_particles_build_the_graphics_mesh_in_canvas_units()
    {
        using var host = new HeadlessHost(0.1f);
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("sparkles", canvas);
        var ps = Still(node);
        ps.startSize = 10f;
        var graphic = node.AddComponent<ParticleGraphic>();
        ps.Emit(2);
        host.Step();
        // Four vertices for each of the two particles; corners 0 and 2 are diagonal, so their X
        // difference is the full width.
        Assert.Equal(8, graphic.Mesh.currentVertCount);
        Assert.Equal(10f, graphic.Mesh.Vertices[2].position.X - graphic.Mesh.Vertices[0].position.X, 3);
        ps.Clear();
        host.RunFrames(2);
        Assert.Equal(0, graphic.Mesh.currentVertCount);
    }
}
