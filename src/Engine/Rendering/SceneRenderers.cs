using Engine.Hosting;
using Engine.Rendering.Models;

namespace Engine.Rendering;

/// <summary>
/// The renderers of the scene outside canvases, gathered once a frame and drawn by every camera that sees them.
/// One per loop, gathered anew into the same lists each frame. Main thread.
/// </summary>
internal sealed class SceneRenderers
{
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<Particles.ParticleSystem> particles = new();
    private readonly List<Particles.TrailRenderer> trails = new();
    private LightState light;

    /// <summary>The loop's renderers as they are now; valid until the next call for the same loop.</summary>
    public static SceneRenderers Collect(GameLoop loop) => LoopLocal<SceneRenderers>.Of(loop, static _ => new SceneRenderers()).Gather(loop);

    private SceneRenderers Gather(GameLoop loop)
    {
        SpriteDrawer.Order(loop, sprites);
        MeshDrawer.CollectEnabled(loop, meshes);
        light = Light.Current(loop);
        EffectDrawer.CollectParticles(loop, particles);
        EffectDrawer.CollectTrails(loop, trails);
        return this;
    }

    /// <summary>The meshes first (depth-tested among themselves), then the sprites, then particles and trails over them.</summary>
    public void Draw(Camera camera, DrawList list)
    {
        MeshDrawer.Draw(meshes, light, camera, list);
        SpriteDrawer.Draw(sprites, camera, list);
        EffectDrawer.Draw(particles, trails, camera, list);
    }
}
