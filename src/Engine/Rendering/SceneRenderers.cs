using Engine.Hosting;
using Engine.Rendering.Models;

namespace Engine.Rendering;

/// <summary>The renderers of the scene outside canvases, gathered once a frame and drawn by every camera that sees them.</summary>
internal sealed class SceneRenderers
{
    private readonly List<SpriteRenderer> sprites;
    private readonly List<MeshRenderer> meshes;
    private readonly LightState light;
    private readonly List<Particles.ParticleSystem> particles;
    private readonly List<Particles.TrailRenderer> trails;

    private SceneRenderers(List<SpriteRenderer> sprites, List<MeshRenderer> meshes, LightState light,
        List<Particles.ParticleSystem> particles, List<Particles.TrailRenderer> trails)
    {
        this.sprites = sprites;
        this.meshes = meshes;
        this.light = light;
        this.particles = particles;
        this.trails = trails;
    }

    public static SceneRenderers Collect(GameLoop loop) => new(SpriteDrawer.Ordered(loop), MeshDrawer.Enabled(loop), Light.Current(loop),
        EffectDrawer.Particles(loop), EffectDrawer.Trails(loop));

    /// <summary>The meshes first (depth-tested among themselves), then the sprites, then particles and trails over them.</summary>
    public void Draw(Camera camera, DrawList list)
    {
        MeshDrawer.Draw(meshes, light, camera, list);
        SpriteDrawer.Draw(sprites, camera, list);
        EffectDrawer.Draw(particles, trails, camera, list);
    }
}
