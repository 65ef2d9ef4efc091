using Engine.Assets;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// Four captures for the scripts: the whole screen to a file, a screen rectangle, one camera's view, and two
/// cameras layered. Captures that make a texture return it; files are PNG. No checks: a node without a camera
/// or an unwritable path fails with the engine's or the file system's error. Main thread.
/// </summary>
public static class ScreenShotForCamera
{
    private const string NoBreakSpace = "\u00A0";

    private static string DefaultPath => Application.dataPath + "/Screenshot.png";

    /// <summary>Writes the screen to <paramref name="_path"/> ("Screenshot.png" when null) once this frame is drawn.</summary>
    public static void CaptureScreen2(string? _path)
    {
        var path = _path ?? "Screenshot.png";
        IRenderBackend.Current.CaptureScreenshot(path);
        OrvLogger.Log($"截屏了一张图片: {path}");
    }

    /// <summary>The pixels of <paramref name="rect"/> of the screen as an RGB texture, also written as a PNG when asked.</summary>
    public static Texture CaptureScreen(Rect rect, bool _isCreatePhoto = false, string? _path = null)
    {
        var shot = new Texture((int)rect.width, (int)rect.height) { name = "screen capture" };
        shot.ReadPixels(rect, 0, 0);
        Opaque(shot);
        shot.Apply();
        if (_isCreatePhoto)
        {
            var path = _path ?? DefaultPath;
            File.WriteAllBytes(path, shot.EncodeToPNG(alpha: false));
            OrvLogger.Log($"截屏了一张图片:{NoBreakSpace}{path}");
        }
        return shot;
    }

    /// <summary>Renders the camera on <paramref name="camera"/> once into a texture of the given size, its view at (destX, destY).</summary>
    public static Texture CaptureCamera(ref Node camera, float _width, float _height, float _destX = 0, float _destY = 0,
        bool _isCreatePhoto = false, string? _path = null)
    {
        var eye = camera.GetComponent<Camera>() ?? throw new NullReferenceException($"Node '{camera.name}' carries no camera");
        int width = (int)_width, height = (int)_height;
        var target = new RenderTexture(width, height, 24);
        eye.targetTexture = target;
        eye.Render();
        RenderTexture.active = target;
        var shot = new Texture(width, height) { name = "camera capture" };
        shot.ReadPixels(new Rect(0, 0, width, height), (int)_destX, (int)_destY);
        shot.Apply();
        eye.targetTexture = null;
        RenderTexture.active = null;
        EngineObject.DestroyImmediate(target);
        if (_isCreatePhoto) WritePhoto(shot, _path, alpha: true);
        return shot;
    }

    /// <summary>Renders <paramref name="_camera2"/> and then <paramref name="_camera"/> over it into one RGB texture, and writes it.</summary>
    public static Texture CaptureCamera2(Camera _camera, Camera _camera2, float _width, float _height, string? _path = null)
    {
        int width = (int)_width, height = (int)_height;
        var target = new RenderTexture(width, height, 0);
        _camera2.targetTexture = target;
        _camera2.Render();
        _camera.targetTexture = target;
        _camera.Render();
        RenderTexture.active = target;
        var shot = new Texture(width, height) { name = "cameras capture" };
        shot.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        Opaque(shot);
        shot.Apply();
        _camera.targetTexture = null;
        _camera2.targetTexture = null;
        RenderTexture.active = null;
        EngineObject.DestroyImmediate(target);
        WritePhoto(shot, _path, alpha: false);
        return shot;
    }

    private static void WritePhoto(Texture shot, string? path, bool alpha)
    {
        path ??= DefaultPath;
        File.WriteAllBytes(path, shot.EncodeToPNG(alpha));
        OrvLogger.LogError($"截屏了一张照片:{NoBreakSpace}{path}");
    }

    // An RGB texture has no alpha to keep: what was read shows opaque.
    private static void Opaque(Texture t)
    {
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
    }
}
