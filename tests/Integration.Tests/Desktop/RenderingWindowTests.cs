/*
 * Builds small scenes through the engine's nodes and components, lets a desktop host draw them in
 * a 320 × 200 window, and checks single pixels of the PNG it writes. A test adds its nodes first,
 * then calls Shot, which runs two frames and decodes the picture, and Rgb, which reads a pixel
 * with y counted upwards. The scene stays alive between shots, so a test can change one value and
 * compare two pictures. Expected positions follow from the window's centre at (160, 100), where an
 * unanchored element sits. The host, the folder and the static Screen size are put back in
 * Dispose.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Desktop;
using Engine.Device;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Rendering.Models;
using Engine.Rendering.Shaders;
using Engine.Scene;
using Engine.UI;

namespace Integration.Tests.Desktop;

/// <summary>A filled ellipse over the rectangle, drawn as a triangle fan.</summary>
internal sealed class Disc : Graphic
{
    /// <summary>
    /// Vertex 0 is the centre and vertices 1 to 49 lie on the rim, so the fan's triangles (k, 0, k
    /// + 1) for k = 1 to 48 use index 49 at most.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        const int segments = 48;
        var r = rectTransform.rect;
        vh.AddVert(new Vector3(r.center, 0), color, new Vector2(0.5f));
        // The bound is inclusive: the last vertex, at angle 2π, repeats the first rim position,
        // which closes the fan without wrapping an index.
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            // Cosine and sine are scaled by half the width and half the height separately, so a
            // rectangle that isn't square gives an ellipse.
            vh.AddVert(new Vector3(r.center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.size / 2, 0), color, new Vector2(0.5f));
        }
        for (int k = 1; k <= segments; k++) vh.AddTriangle(k, 0, k + 1);
    }
}

/// <summary>Pixels read back from a real window under the virtual screen.</summary>
public sealed class RenderingWindowTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();
    private readonly DesktopHost host = new(new DesktopOptions { Width = 320, Height = 200, Audio = false });

    /// <summary>
    /// Screen's size is static and outlives the test instance, so 1280 × 720 is set again for
    /// whatever runs next in the process. The folder goes last, after the host that wrote into it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Screen.width = 1280;
        Screen.height = 720;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// With a size the element keeps its default anchors and is centred in the parent; without one
    /// the anchors span the parent and a zero sizeDelta makes it exactly as large. The UIRect is
    /// added before the component that is laid out by it.
    /// </summary>
    private static T Full<T>(Node parent, string name, Vector2? size = null) where T : Component
    {
        var rect = new Node(name, parent).AddComponent<UIRect>();
        if (size is { } s) rect.sizeDelta = s;
        else
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
        }
        return rect.node.AddComponent<T>();
    }

    /// <summary>
    /// The file can be read at once because Run has written it by the time it returns. Each call
    /// runs two more frames of the same scene.
    /// </summary>
    private Texture Shot(string name)
    {
        var path = Path.Combine(folder, name);
        host.Run(2, path);
        return Texture.Decode(File.ReadAllBytes(path));
    }

    private static (int, int, int) Rgb(Texture t, int x, int yFromBottom)
    {
        // Picture rows count from the top, so y is flipped: in a picture 200 high, y = 0 reads row
        // 199.
        var p = t.GetPixel(x, t.height - 1 - yFromBottom);
        return (p.r, p.g, p.b);
    }

    [DisplayFact]
    public void A_disc_shaped_stencil_mask_clips_an_image_and_nested_rectangles_clip_by_scissor()
    {
        var canvas = new Node("canvas").AddComponent<Canvas>();
        var disc = Full<Disc>(canvas.node, "disc", new Vector2(100, 100));
        // The disc only shapes the mask. Its red child is a square of the same 100 × 100 size, so
        // nothing but the stencil can remove the corners: (45, 45) from the centre is about 64
        // away, beyond the radius of 50.
        disc.node.AddComponent<Mask>().showMaskGraphic = false;
        Full<Image>(disc.node, "red", new Vector2(100, 100)).color = new Color(1, 0, 0);
        var clip = Full<RawImage>(canvas.node, "clip", new Vector2(60, 40));
        // Moves the centre to x = 260, so the clip rectangle covers x 230 to 290 and y 80 to 120.
        // The point (285, 115) is inside it and (295, 125) just outside.
        clip.node.GetComponent<UIRect>()!.anchoredPosition = new Vector2(100, 0);
        clip.color = new Color(0, 0, 1);
        clip.node.AddComponent<RectMask>();
        // At 200 × 200 the child covers both sampled points, so black at the outer one can only
        // come from clipping.
        Full<RawImage>(clip.node, "green", new Vector2(200, 200)).color = new Color(0, 1, 0);

        var picture = Shot("masked.png");

        Assert.Equal((255, 0, 0), Rgb(picture, 160, 100)); // centre of the disc
        Assert.Equal((255, 0, 0), Rgb(picture, 160 + 45, 100));
        Assert.Equal((0, 0, 0), Rgb(picture, 160 + 45, 100 + 45)); // in the square, outside the disc
        Assert.Equal((0, 255, 0), Rgb(picture, 260 + 25, 100 + 15)); // inside the clip rectangle
        Assert.Equal((0, 0, 0), Rgb(picture, 260 + 35, 100 + 25)); // the child reaches past it
    }

    [DisplayFact]
    public void A_camera_draws_into_a_render_texture_that_a_raw_image_shows_upright()
    {
        var target = new RenderTexture(64, 32);
        var camera = new Node("camera") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height: with the texture's 2:1 shape the camera sees x from -2 to 2 and
        // y from -1 to 1.
        camera.orthographicSize = 1f;
        camera.backgroundColor = new Color(0, 1, 0);
        camera.targetTexture = target;
        // 2 × 2 units pivoted on its right edge: the left half of the texture is red, the lower half of its height too.
        var red = new Texture(2, 2, [255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255]);
        // Two pixels at one pixel per unit, with the pivot in the upper right corner, put the
        // sprite at x -2 to 0 and y -2 to 0. Only the lower left quarter of the view is red, so a
        // flip on either axis would fail a check below.
        new Node("hero").AddComponent<SpriteRenderer>().sprite = new Sprite(red, new Rect(0, 0, 2, 2), new Vector2(1f, 1f), 1f);
        var canvas = new Node("canvas").AddComponent<Canvas>();
        Full<RawImage>(canvas.node, "screen").texture = target;

        var picture = Shot("target.png");

        Assert.Equal((255, 0, 0), Rgb(picture, 40, 50));
        Assert.Equal((0, 255, 0), Rgb(picture, 240, 50));
        Assert.Equal((0, 255, 0), Rgb(picture, 40, 150));
    }

    [DisplayFact]
    public void The_sample_figure_is_drawn_depth_tested_and_lit_by_the_sun()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Shell.sln"))) root = root.Parent!;
        GlbCodec.Decode("figure.glb", File.ReadAllBytes(Path.Combine(root.FullName, "samples/demo/bundles/showcase/figure.glb"))).Instantiate();
        var camera = new Node("camera") { localPosition = new Vector3(0, 1, -4) }.AddComponent<Camera>();
        camera.backgroundColor = new Color(0, 0, 1);
        // The sun shines along +z, into the figure's side that faces the camera.
        var sun = new Node("sun").AddComponent<Light>();

        var lit = Shot("lit.png");
        // Only the light changes between the two shots, so the same pixel can be compared with and
        // without the sun.
        sun.intensity = 0f;
        var unlit = Shot("unlit.png");

        var (r, g, b) = Rgb(lit, 160, 100);
        Assert.True(r > 150 && r > g && g > b, $"the figure's middle is ({r}, {g}, {b}), not its lit orange");
        var (ur, ug, ub) = Rgb(unlit, 160, 100);
        // The upper bound shows that the sun gave more than half of the red; the lower one shows
        // that ambient light still reaches the figure.
        Assert.True(ur < r / 2 && ur > 0, $"in ambient light alone the middle is ({ur}, {ug}, {ub}) against ({r}, {g}, {b}) in the sun");
        Assert.Equal((0, 0, 255), Rgb(lit, 10, 100));
    }

    /// <summary>
    /// The vertex stage maps pixel positions to clip space, 0 to -1 and targetSize to 1. The
    /// fragment stage blends between the colour and its inverse, so _Amount 0 leaves the frame as
    /// it is and 1 inverts it fully.
    /// </summary>
    private const string Invert = """
        #name Test/Invert
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform vec2 targetSize;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy / targetSize * 2.0 - 1.0, 0.0, 1.0); }
        #shader fragment
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform float _Amount;
        out vec4 finalColor;
        void main() { vec4 c = texture(texture0, uv); finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, _Amount), 1.0); }
        """;

    [DisplayFact]
    public void A_camera_passes_its_frame_through_a_compiled_shader_and_a_broken_one_falls_back_to_the_default()
    {
        var camera = new Node("camera") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = new Color(1, 0, 0);
        // The viewport is the right half of the window, x 160 to 320, which leaves x = 80 outside
        // both the camera's clear and its effect.
        camera.rect = new Rect(0.5f, 0, 0.5f, 1);
        var effect = new Material(ShaderCodec.Decode("invert.glsl", System.Text.Encoding.UTF8.GetBytes(Invert)));
        effect.SetFloat("_Amount", 1f);
        camera.postProcess = effect;

        var inverted = Shot("inverted.png");
        // The material stays on the camera and only its shader is swapped for one that can't
        // compile. The plain red expected below means the frame is still shown, without the
        // inversion.
        effect.shader = new Shader("Test/Broken", "#version 330\nnot glsl", "#version 330\nnot glsl either");
        var fallback = Shot("fallback.png");

        Assert.Equal((0, 255, 255), Rgb(inverted, 240, 100));
        Assert.Equal((0, 0, 0), Rgb(inverted, 80, 100)); // outside the camera's viewport
        Assert.Equal((255, 0, 0), Rgb(fallback, 240, 100));
    }
}
