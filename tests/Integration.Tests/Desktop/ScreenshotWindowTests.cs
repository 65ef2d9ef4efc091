/*
 * Calls the capture methods of ScreenShotForCamera against a live 320 × 200 window and checks the
 * returned textures, the PNG files and the logged messages. The constructor sets up a scene in
 * which each source has its own colour: the canvas is red on the left and blue on the right, the
 * camera behind it clears to green. A pixel therefore tells whether the screen or a camera was
 * captured. Log switches, data path and screen size are static, so the constructor changes them
 * and Dispose puts them back.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Desktop;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Integration.Tests.Desktop;

/// <summary>The four captures of the scripts' screenshot class in a real window, each writing its PNG.</summary>
public sealed class ScreenshotWindowTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();
    private readonly DesktopHost host = new(new DesktopOptions { Width = 320, Height = 200, Audio = false });
    private readonly List<string> log = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the path from before it
    /// is pointed at the test's folder.
    /// </summary>
    private readonly string dataPath = Application.dataPath;

    public ScreenshotWindowTests()
    {
        // The handler and the log switches are set before any capture, because the tests look for
        // the capture's message in the log.
        Log.Written += OnLog;
        OrvLogger.enableMsg = OrvLogger.enableError = true;
        Application.dataPath = folder;
        // The left half of the screen red, the right half blue, over a camera that clears to green.
        var camera = new Node("camera") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = new Color(0, 1, 0);
        var canvas = new Node("canvas").AddComponent<Canvas>();
        Half(canvas.node, 0f, new Color(1, 0, 0));
        Half(canvas.node, 0.5f, new Color(0, 0, 1));
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        OrvLogger.enableMsg = OrvLogger.enableError = false;
        Application.dataPath = dataPath;
        host.Dispose();
        Screen.width = 1280;
        Screen.height = 720;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// List&lt;T&gt; isn't made for concurrent writes, so the lock keeps messages raised on
    /// different threads from corrupting it.
    /// </summary>
    private void OnLog(LogLevel level, string text) { lock (log) log.Add(text); }

    /// <summary>
    /// Anchors from `from` to from + 0.5 with a zero sizeDelta cover exactly half the width: 0
    /// gives x 0 to 160, 0.5 gives x 160 to 320.
    /// </summary>
    private static void Half(Node canvas, float from, Color color)
    {
        var rect = new Node("half", canvas).AddComponent<UIRect>();
        rect.anchorMin = new Vector2(from, 0);
        rect.anchorMax = new Vector2(from + 0.5f, 1);
        rect.sizeDelta = Vector2.Zero;
        rect.node.AddComponent<RawImage>().color = color;
    }

    private static (int, int, int, int) Rgba(Texture t, int x, int yFromBottom)
    {
        var p = t.GetPixel(x, t.height - 1 - yFromBottom);
        return (p.r, p.g, p.b, p.a);
    }

    [DisplayFact]
    public void The_whole_screen_is_written_once_the_frame_is_drawn()
    {
        var path = Path.Combine(folder, "whole.png");
        host.Run(1);

        ScreenShotForCamera.CaptureScreen2(path);
        // The capture is requested between frames, and the file is read only after this further
        // frame has run.
        host.Run(1);

        var picture = Texture.Decode(File.ReadAllBytes(path));
        Assert.Equal((320, 200), (picture.width, picture.height));
        Assert.Equal((255, 0, 0, 255), Rgba(picture, 10, 100));
        Assert.Equal((0, 0, 255, 255), Rgba(picture, 310, 100));
        Assert.Contains($"截屏了一张图片: {path}", log);
    }

    [DisplayFact]
    public void A_screen_rectangle_becomes_an_opaque_texture_and_by_default_the_data_folders_picture()
    {
        host.Run(2);

        // The rectangle straddles the colour border at x = 160, so columns 0 to 9 of the result
        // are red and 10 to 19 blue. The null path selects Screenshot.png in Application.dataPath,
        // which is the test's folder.
        var shot = ScreenShotForCamera.CaptureScreen(new Rect(150, 50, 20, 10), true, null);

        Assert.Equal((20, 10), (shot.width, shot.height));
        Assert.Equal((255, 0, 0, 255), Rgba(shot, 5, 5));
        Assert.Equal((0, 0, 255, 255), Rgba(shot, 15, 5));
        var written = Texture.Decode(File.ReadAllBytes(Path.Combine(folder, "Screenshot.png")));
        Assert.Equal((0, 0, 255, 255), Rgba(written, 15, 5));
        // The character after the colon is a no-break space, written as an escape because it looks
        // like a plain one; the match is exact.
        Assert.Contains($"截屏了一张图片:\u00A0{folder}/Screenshot.png", log);
    }

    [DisplayFact]
    public void A_camera_renders_once_into_a_texture_at_its_destination_and_is_left_as_it_was()
    {
        var node = Camera.main?.node ?? Object.FindAnyCamera();
        var path = Path.Combine(folder, "camera.png");

        // The texture is 64 × 32 and the picture starts at (8, 4), so (2, 2) stays transparent.
        // The point (30, 20) lies in the left half, where the canvas would be red; green shows
        // that only the camera was drawn.
        var shot = ScreenShotForCamera.CaptureCamera(ref node, 64, 32, 8, 4, true, path);

        Assert.Equal((64, 32), (shot.width, shot.height));
        Assert.Equal((0, 255, 0, 255), Rgba(shot, 30, 20));
        Assert.Equal((0, 0, 0, 0), Rgba(shot, 2, 2)); // below and left of the destination
        Assert.Null(node.GetComponent<Camera>()!.targetTexture);
        Assert.Equal((0, 255, 0, 255), Rgba(Texture.Decode(File.ReadAllBytes(path)), 30, 20));
        Assert.Contains($"截屏了一张照片:\u00A0{path}", log);
    }

    [DisplayFact]
    public void Two_cameras_layer_into_one_picture_the_first_over_the_second()
    {
        var back = Object.FindAnyCamera().GetComponent<Camera>()!;
        var front = new Node("front") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        front.orthographic = true;
        // Clearing depth alone keeps the colour already drawn, so the back camera's green survives
        // where the front one draws nothing.
        front.clearFlags = CameraClearFlags.Depth;
        front.rect = new Rect(0, 0, 0.5f, 1);
        var red = new Texture(1, 1, [255, 0, 0, 255]);
        var sprite = new Node("sprite") { layer = 4 }.AddComponent<SpriteRenderer>();
        // One pixel at 0.01 pixels per unit is 100 units wide, enough to fill the front camera's
        // view.
        sprite.sprite = new Sprite(red, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 0.01f);
        // The masks split the scene: only the front camera sees layer 4, so red in the result
        // can't come from the back one.
        front.cullingMask = 1 << 4;
        back.cullingMask = ~(1 << 4);

        var shot = ScreenShotForCamera.CaptureCamera2(front, back, 40, 20, null);

        Assert.Equal((255, 0, 0, 255), Rgba(shot, 5, 10)); // the front camera's half, its sprite over the back's green
        Assert.Equal((0, 255, 0, 255), Rgba(shot, 35, 10));
        Assert.Null(front.targetTexture);
        Assert.Null(back.targetTexture);
        Assert.Equal((0, 255, 0, 255), Rgba(Texture.Decode(File.ReadAllBytes(Path.Combine(folder, "Screenshot.png"))), 35, 10));
        Assert.Contains($"截屏了一张照片:\u00A0{folder}/Screenshot.png", log);
    }
}

/// <summary>
/// Declared in this namespace, it takes precedence over System.Object for the simple name Object.
/// </summary>
internal static class Object
{
    /// <summary>
    /// Needs at least one camera, as an empty list makes the index throw. The constructor's camera
    /// provides it.
    /// </summary>
    public static Node FindAnyCamera() => Camera.allCameras[0].node;
}
