using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// A texture that cameras draw into. A raw image shows it like any texture; on the desktop backend it is a GPU
/// framebuffer (colour, and depth when <see cref="depth"/> is not 0), on the headless host its pixels stay as
/// they are. Main thread.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24) : base(width, height)
    {
        this.depth = depth;
        name = $"RenderTexture {width}x{height}";
    }

    /// <summary>Bits of the depth buffer: 0 for none.</summary>
    public int depth { get; }

    /// <summary>The render texture that read-backs read from (null: the screen). Main thread.</summary>
    public static RenderTexture? active { get; set; }

    /// <summary>Drops the GPU copy; the texture stays usable and is made again on its next use.</summary>
    public void Release()
    {
        BackendHandle?.Dispose();
        BackendHandle = null;
    }
}
