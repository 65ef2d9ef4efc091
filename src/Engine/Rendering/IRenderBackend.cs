using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// What a renderer does besides drawing frames: render one camera now, and read pixels back. The host sets
/// <see cref="Current"/>; the headless host's renders draw lists only and reads back transparent black.
/// Main thread.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws <paramref name="camera"/> alone, now, into <paramref name="target"/> (its own target texture when null).</summary>
    void RenderCamera(Camera camera, RenderTexture? target);

    /// <summary>RGBA pixels of a rectangle (origin bottom-left) of <paramref name="source"/> (null: the screen), top row first.</summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    /// <summary>Writes the screen as a PNG to <paramref name="path"/> (relative to the working folder) once the frame is drawn.</summary>
    void CaptureScreenshot(string path);

    /// <summary>The backend of the running loop's renderer.</summary>
    public static IRenderBackend Current => GameLoop.Current.Renderer as IRenderBackend
        ?? throw new InvalidOperationException("The running renderer cannot render cameras or read pixels back");
}
