/*
 * Gathers the enabled particle systems and trails of a game loop and turns them into textured
 * quads in a draw list. Register keeps one registry per component type for the current loop, the
 * Collect methods filter those registries into lists the caller owns, and Draw reads the lists for
 * one camera. Collecting involves no camera, so the same lists can serve several; the layer test
 * waits until Draw. Each corner passes through Put, which projects it and rejects it outside the
 * camera's depth range.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering.Meshes;
using Engine.Rendering.Models;

namespace Engine.Rendering;

/// <summary>
/// Puts the particles and trails a camera sees into its part of the draw list: particles as quads facing the
/// camera, trails as strips turned towards it, each tinted per vertex and drawn with its material's texture.
/// Main thread.
/// </summary>
internal static class EffectDrawer
{
    /// <summary>Puts the enabled particle systems with particles alive into <paramref name="drawn"/>, emptied first.</summary>
    public static void CollectParticles(GameLoop loop, List<ParticleSystem> drawn)
    {
        // Emptied before the lookup, so a loop without a registry leaves an empty list and not the
        // components of an earlier call.
        drawn.Clear();
        if (LoopLocal<RendererRegistry<ParticleSystem>>.Find(loop) is not { } registry) return;
        foreach (var p in registry.Enabled)
            if (p.particleCount > 0) drawn.Add(p);
    }

    /// <summary>Puts the enabled trails with a segment to draw into <paramref name="drawn"/>, emptied first.</summary>
    public static void CollectTrails(GameLoop loop, List<TrailRenderer> drawn)
    {
        drawn.Clear();
        if (LoopLocal<RendererRegistry<TrailRenderer>>.Find(loop) is not { } registry) return;
        // A segment needs two points, so a trail with one position is left out.
        foreach (var t in registry.Enabled)
            if (t.positionCount > 1) drawn.Add(t);
    }

    internal static void Register<T>(T component, bool enabled) where T : class
    {
        // The registry is created on first use and belongs to the current loop; the Collect
        // methods find a component only when given that same loop.
        var registry = LoopLocal<RendererRegistry<T>>.Of(GameLoop.Current, _ => new RendererRegistry<T>());
        if (enabled) registry.Add(component); else registry.Remove(component);
    }

    public static void Draw(List<ParticleSystem> systems, List<TrailRenderer> trails, Camera camera, DrawList list)
    {
        if (systems.Count == 0 && trails.Count == 0) return;
        var projection = camera.ScreenProjection;
        var viewProjection = projection.Matrix;
        // Scissors to the camera's viewport; stencil reference 0 means no mask is tested.
        var clip = new ClipState(camera.pixelRect, 0);
        var right = camera.node.right;
        var up = camera.node.up;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        foreach (var ps in systems)
        {
            if (!camera.Sees(ps.node.layer)) continue;
            // One state serves the whole system, so its consecutive quads merge into a single
            // batch.
            var state = new DrawState(ps.material?.GetTexture("_MainTex"), ps.material, BlendMode.Alpha, clip);
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = ps.node.localToWorldMatrix;
            float scale = ps.sizeScale;
            foreach (ref readonly var p in ps.Live)
            {
                // Only the centre goes through the node's matrix: the quad keeps facing the camera
                // however the node is turned, and its size follows sizeScale instead.
                var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float half = p.size * scale / 2f;
                float a = p.rotation * MathF.PI / 180f;
                // Turns the camera's axes by the particle's angle in degrees. At 90, r becomes up
                // * half and u becomes -right * half, a quarter turn counter-clockwise on screen.
                var r = (right * MathF.Cos(a) + up * MathF.Sin(a)) * half;
                var u = (up * MathF.Cos(a) - right * MathF.Sin(a)) * half;
                Color32 c = p.color;
                // Corners follow the order QuadIndices expects. One corner out of depth range
                // drops the whole particle, since nothing is clipped here.
                if (!Put(quad, 0, centre - r - u, c, new Vector2(0, 0), camera, projection, viewProjection)
                    || !Put(quad, 1, centre - r + u, c, new Vector2(0, 1), camera, projection, viewProjection)
                    || !Put(quad, 2, centre + r + u, c, new Vector2(1, 1), camera, projection, viewProjection)
                    || !Put(quad, 3, centre + r - u, c, new Vector2(1, 0), camera, projection, viewProjection)) continue;
                list.AddMesh(state, quad, DrawList.QuadIndices, ps);
            }
        }
        foreach (var t in trails)
        {
            if (!camera.Sees(t.node.layer)) continue;
            var state = new DrawState(t.material?.GetTexture("_MainTex"), t.material, BlendMode.Alpha, clip);
            var view = camera.node.forward;
            (Vector3 pos, float along)? last = null;
            foreach (var point in t.Strip())
            {
                // The first point only sets the start, so n points give n - 1 segments.
                if (last is { } prev)
                {
                    var side = Side(prev.pos, point.position, view);
                    var w0 = side * (t.WidthAt(prev.along) / 2f);
                    var w1 = side * (t.WidthAt(point.along) / 2f);
                    Color32 c0 = t.ColorAt(prev.along), c1 = t.ColorAt(point.along);
                    if (Put(quad, 0, prev.pos - w0, c0, new Vector2(prev.along, 0), camera, projection, viewProjection)
                        && Put(quad, 1, prev.pos + w0, c0, new Vector2(prev.along, 1), camera, projection, viewProjection)
                        && Put(quad, 2, point.position + w1, c1, new Vector2(point.along, 1), camera, projection, viewProjection)
                        && Put(quad, 3, point.position - w1, c1, new Vector2(point.along, 0), camera, projection, viewProjection))
                        list.AddMesh(state, quad, DrawList.QuadIndices, t);
                }
                // Advances even when the segment was dropped, so the next one still starts at its
                // true neighbour.
                last = point;
            }
        }
    }

    // Across the segment and the view, so that the strip shows its width to the camera.
    private static Vector3 Side(Vector3 a, Vector3 b, Vector3 view)
    {
        var s = Vector3.Cross(b - a, view);
        // The cross product vanishes when the points coincide or the segment runs along the view;
        // normalizing it would give NaN, so world up stands in.
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
    }

    private static bool Put(Span<UIVertex> quad, int i, Vector3 world, Color32 color, Vector2 uv, Camera camera,
        in ScreenProjection projection, in Matrix4x4 viewProjection)
    {
        var p = projection.Apply(world, viewProjection);
        // Z is the view depth, compared in world units with the clip planes; a rejected corner
        // leaves its slot unwritten, so callers must not submit the quad.
        if (p.Z < camera.nearClipPlane || p.Z > camera.farClipPlane) return false;
        quad[i] = new UIVertex(p, color, uv);
        return true;
    }
}
