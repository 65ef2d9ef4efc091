using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The renderers of the scene outside canvases, gathered once a frame and drawn by every camera that sees them.</summary>
internal sealed class SceneRenderers
{
    private readonly List<SpriteRenderer> sprites;

    private SceneRenderers(List<SpriteRenderer> sprites) => this.sprites = sprites;

    public static SceneRenderers Collect(GameLoop loop) => new(SpriteDrawer.Ordered(loop));

    public void Draw(Camera camera, DrawList list)
    {
        SpriteDrawer.Draw(sprites, camera, list);
    }
}
