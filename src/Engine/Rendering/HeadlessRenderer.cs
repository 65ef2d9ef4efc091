using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The headless host's renderer: builds each frame's draw list as a window would, and draws nothing.
/// Tests read <see cref="LastFrame"/>. Main thread.
/// </summary>
public sealed class HeadlessRenderer : IRenderer, IRenderBackend
{
    public DrawList LastFrame { get; } = new();

    /// <summary>The draw list of the last camera rendered on request.</summary>
    public DrawList LastCamera { get; } = new();

    public void Render(GameLoop loop) => FrameBuilder.Build(loop, LastFrame);

    public void RenderCamera(Camera camera, RenderTexture? target) => FrameBuilder.BuildCamera(GameLoop.Current, camera, target, LastCamera);

    public void CaptureScreenshot(string path) =>
        File.WriteAllBytes(path, PngEncoder.Encode(new byte[Device.Screen.width * Device.Screen.height * 4], Device.Screen.width, Device.Screen.height));

    // Nothing is drawn without a window, so what reads back is transparent black.
    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new byte[width * height * 4];
}
