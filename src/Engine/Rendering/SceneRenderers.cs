using Engine.Hosting;
using Engine.Rendering.Models;

namespace Engine.Rendering;

/// <summary>The renderers of the scene outside canvases, gathered once a frame and drawn by every camera that sees them.</summary>
internal sealed class SceneRenderers
{
    private readonly List<SpriteRenderer> sprites;
    private readonly List<MeshRenderer> meshes;
    private readonly LightState light;

    private SceneRenderers(List<SpriteRenderer> sprites, List<MeshRenderer> meshes, LightState light)
    {
        this.sprites = sprites;
        this.meshes = meshes;
        this.light = light;
    }

    public static SceneRenderers Collect(GameLoop loop) => new(SpriteDrawer.Ordered(loop), MeshDrawer.Enabled(loop), Light.Current(loop));

    /// <summary>The meshes first (depth-tested among themselves), then the sprites over them.</summary>
    public void Draw(Camera camera, DrawList list)
    {
        MeshDrawer.Draw(meshes, light, camera, list);
        SpriteDrawer.Draw(sprites, camera, list);
    }
}
