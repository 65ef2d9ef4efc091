/*
 * Runs DesktopHost in a real window and judges the drawing by its screenshots. Each test builds
 * nodes, calls Run with a frame count and a picture path, then decodes that file and compares
 * single pixels. FullScreenImage, Fill and Rgb supply the scene, the 2 × 2 pixel data and
 * comparable colours. The tests are skipped when DISPLAY is unset. Screen's size is static and
 * follows the window, so Dispose restores 1280 × 720.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Desktop;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Integration.Tests.Desktop;

public sealed class DesktopHostTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
        Directory.Delete(folder, true);
    }

    [DisplayFact]
    public void The_window_draws_textures_again_when_their_pixels_change_and_follows_its_size()
    {
        using var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Audio = false });
        var texture = new Texture(2, 2, Fill(255, 0, 0));
        FullScreenImage(texture);
        var first = Path.Combine(folder, "red.png");
        var second = Path.Combine(folder, "green.png");

        host.Run(3, first);
        // The same texture object gets new pixels between two runs of one window, so the copy
        // uploaded for the first picture must be replaced.
        texture.SetPixels(Fill(0, 255, 0));
        host.Run(3, second);

        Assert.Equal((320, 200), (Screen.width, Screen.height));
        // (160, 100) is the middle of the 320 × 200 window.
        Assert.Equal((255, 0, 0), Rgb(Texture.Decode(File.ReadAllBytes(first)), 160, 100));
        Assert.Equal((0, 255, 0), Rgb(Texture.Decode(File.ReadAllBytes(second)), 160, 100));
    }

    [DisplayFact]
    public void The_window_draws_sprite_renderers_through_the_camera()
    {
        using var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Audio = false });
        var camera = new Node("camera") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height is 1 unit, so 200 pixels span 2 units and 320 pixels span 3.2: x
        // runs from -1.6 to 1.6.
        camera.orthographicSize = 1f;
        camera.backgroundColor = new Color(0, 0, 1);
        // 2 × 2 units pivoted on its right edge at the origin: the left half of the window.
        var sprite = new Sprite(new Texture(2, 2, Fill(255, 0, 0)), new Rect(0, 0, 2, 2), new Vector2(1f, 0.5f), pixelsPerUnit: 1f);
        new Node("hero").AddComponent<SpriteRenderer>().sprite = sprite;
        var shot = Path.Combine(folder, "sprite.png");

        host.Run(3, shot);

        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // Pixel 80 lies at x = 80 / 100 - 1.6 = -0.8, inside the sprite's -2 to 0; pixel 240 lies
        // at 0.8, where only the blue background shows.
        Assert.Equal((255, 0, 0), Rgb(picture, 80, 100));
        Assert.Equal((0, 0, 255), Rgb(picture, 240, 100));
    }

    [DisplayFact]
    public void A_decoded_picture_leaves_its_pixels_to_the_driver_and_draws_again_in_a_new_window()
    {
        var picture = Texture.Decode(PngEncoder.Encode(Fill(0, 0, 255), 2, 2), "blue");
        var shots = new[] { Path.Combine(folder, "first.png"), Path.Combine(folder, "second.png") };
        var memory = new List<bool>();
        foreach (var shot in shots)
        {
            // A second window has its own texture cache: it uploads from pixels decoded again.
            using var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Audio = false });
            FullScreenImage(picture);
            host.Run(3, shot);
            memory.Add(picture.HasPixelsInMemory);
        }

        Assert.Equal([false, false], memory);
        Assert.All(shots, shot => Assert.Equal((0, 0, 255), Rgb(Texture.Decode(File.ReadAllBytes(shot)), 160, 100)));
        // Reading a pixel must still work after both windows are gone, although no pixels were in
        // memory after either run.
        Assert.Equal((0, 0, 255), Rgb(picture, 1, 1));
    }

    [DisplayFact]
    public void A_new_picture_sends_the_undrawn_ones_out_of_the_driver_and_one_that_comes_back_stays()
    {
        using var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 200, Audio = false });
        Texture Picture(byte r, byte g, byte b) => Texture.Decode(PngEncoder.Encode(Fill(r, g, b), 2, 2));
        var (blue, red, green) = (Picture(0, 0, 255), Picture(255, 0, 0), Picture(0, 255, 0));
        // One image is reused, so showing a texture takes the previous one off the screen.
        var image = FullScreenImage(blue);
        (int, int, int) Show(Texture t, string name)
        {
            image.texture = t;
            var shot = Path.Combine(folder, name + ".png");
            host.Run(2, shot);
            return Rgb(Texture.Decode(File.ReadAllBytes(shot)), 160, 100);
        }

        var shown = new[] { Show(blue, "blue"), Show(red, "red") };
        // Taken now, since the next Show uploads blue again and would hide the release.
        bool blueReleased = blue.BackendHandle is null;
        shown = [.. shown, Show(blue, "blue again"), Show(green, "green")];

        Assert.Equal([(0, 0, 255), (255, 0, 0), (0, 0, 255), (0, 255, 0)], shown);
        Assert.True(blueReleased, "the red picture's upload releases the undrawn blue one");
        Assert.NotNull(blue.BackendHandle); // it came back once: the green picture leaves it
        // Red was shown only once, so unlike blue it is released when it goes undrawn.
        Assert.Null(red.BackendHandle);
    }

    private static RawImage FullScreenImage(Texture texture)
    {
        var canvas = new Node("canvas").AddComponent<Canvas>();
        var full = new Node("full", canvas.node).AddComponent<UIRect>();
        // Anchors at opposite corners with no extra size make the rectangle cover its whole
        // canvas.
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        full.sizeDelta = Vector2.Zero;
        var image = full.node.AddComponent<RawImage>();
        image.texture = texture;
        return image;
    }

    /// <summary>
    /// Four opaque RGBA pixels, the 16 bytes that a 2 × 2 texture takes.
    /// </summary>
    private static byte[] Fill(byte r, byte g, byte b) =>
        Enumerable.Range(0, 4).SelectMany(_ => new[] { r, g, b, (byte)255 }).ToArray();

    private static (int, int, int) Rgb(Texture t, int x, int y)
    {
        var p = t.GetPixel(x, y);
        return (p.r, p.g, p.b);
    }
}
