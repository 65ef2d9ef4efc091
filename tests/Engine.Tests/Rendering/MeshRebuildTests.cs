/*
 * Checks when a graphic's mesh is built, what the built mesh holds and what happens when building
 * fails. Most tests start from Screen(), which lays out a sprite image, a plain image and an
 * ellipse, then step the host and read the last frame's rebuild count, vertices and items. Meshes
 * are kept between frames, so a rebuild is expected only after a change to something the mesh is
 * made from. The ellipse and the mesh modifiers here stand for custom drawing code that plugs into
 * the same path.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>An ellipse fan over the rectangle: the shape of graphic a later control draws with its own mesh.</summary>
internal sealed class EllipseGraphic : Graphic
{
    public int segments = 12;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddVert(new Vector3(r.center, 0), color, new Vector2(0.5f, 0.5f));
        // Runs to segments inclusive, so the last rim vertex lies on the first and closes the
        // ellipse. With 12 segments that makes 1 centre and 13 rim vertices, 14 in all.
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(new Vector3(r.center + p * r.size / 2, 0), color, new Vector2(0.5f, 0.5f) + p / 2);
        }
        // The centre is vertex 0 and the rim starts at 1. The last triangle uses vertex segments +
        // 1, the closing one, so no index has to wrap round.
        for (int k = 1; k <= segments; k++) vh.AddTriangle(k, 0, k + 1);
    }

    /// <summary>
    /// The field is plain and has no setter to report a change; adding it to the inputs is what
    /// lets a new segment count cause a rebuild.
    /// </summary>
    protected override void AddMeshInputs(ref HashCode inputs) => inputs.Add(segments);
}

/// <summary>Appends a copy of the stream moved by an offset under the original, as a drop shadow does.</summary>
internal sealed class ShadowModifier : Behaviour, IMeshModifier
{
    public Vector2 offset = new(2, -2);
    public List<int> seenVertexCounts = new();

    public void ModifyMesh(VertexHelper vh)
    {
        seenVertexCounts.Add(vh.currentVertCount);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        // The count is taken before the loop because the loop appends to the same list.
        int n = stream.Count;
        for (int i = 0; i < n; i++)
        {
            var moved = stream[i];
            moved.position += new Vector3(offset, 0);
            moved.color = new Color32(0, 0, 0, 128);
            // The untouched vertex goes to the end and the shadow takes its place, so the shadow's
            // triangles come first and are drawn underneath.
            stream.Add(stream[i]);
            stream[i] = moved;
        }
        // The stream already contains the original triangles, so keeping the old mesh would draw
        // them twice.
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}

public sealed class MeshRebuildTests : RenderingTest
{
    private (Canvas canvas, Image image, RawImage raw, EllipseGraphic ellipse) Screen()
    {
        var canvas = scene.OverlayCanvas();
        var image = UIScene.Add<Image>(canvas.node, "image", new Vector2(100, 50));
        image.sprite = Sprite.Create(new Texture(8, 8) { name = "a" });
        var raw = UIScene.Add<RawImage>(canvas.node, "raw", new Vector2(20, 20), new Vector2(200, 0));
        var ellipse = UIScene.Add<EllipseGraphic>(canvas.node, "ellipse", new Vector2(40, 20), new Vector2(-200, 0));
        return (canvas, image, raw, ellipse);
    }

    [Fact]
    public void A_screen_that_does_not_change_rebuilds_no_mesh()
    {
        Screen();
        scene.Host.Step();
        // The first frame builds each of the three graphics once, which gives the later zero
        // something to be compared with.
        Assert.Equal(3, scene.Host.Renderer.LastFrame.MeshRebuilds);

        scene.Host.RunFrames(3);

        Assert.Equal(0, scene.Host.Renderer.LastFrame.MeshRebuilds);
        // The vertices are still all in the frame, four for each image and 14 for the ellipse:
        // kept meshes are drawn, not dropped.
        Assert.Equal(4 + 4 + 14, scene.Host.Renderer.LastFrame.Vertices.Length);
    }

    public static TheoryData<string> Changes => new() { "colour", "size", "sprite", "fill", "segments", "material" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_a_graphic_shows_rebuilds_that_graphic_alone(string change)
    {
        var (_, image, _, ellipse) = Screen();
        scene.Host.RunFrames(2);

        switch (change)
        {
            case "colour": image.color = new Color(1, 0, 0); break;
            case "size": image.rectTransform.sizeDelta = new Vector2(10, 10); break;
            case "sprite": image.sprite = Sprite.Create(new Texture(4, 4)); break;
            // Two properties change here, but one rebuild is expected since both fall in the same
            // frame.
            case "fill": image.type = ImageType.Filled; image.fillAmount = 0.5f; break;
            case "segments": ellipse.segments = 6; break;
            case "material": image.material = new Material("UI/Default"); break;
        }
        scene.Host.Step();

        Assert.Equal(1, scene.Host.Renderer.LastFrame.MeshRebuilds);
        // A further step must count zero, or the change would be causing a rebuild in every frame.
        scene.Host.Step();
        Assert.Equal(0, scene.Host.Renderer.LastFrame.MeshRebuilds);
    }

    [Fact]
    public void Moving_a_node_moves_its_mesh_on_the_screen_without_rebuilding_it()
    {
        var (canvas, image, _, _) = Screen();
        scene.Host.Step();
        image.rectTransform.anchoredPosition = new Vector2(100, 100);
        scene.Host.Step();

        var list = scene.Host.Renderer.LastFrame;
        Assert.Equal(0, list.MeshRebuilds);
        var item = list.Items.Single(i => i.Source == image);
        // The first vertex is the lower left corner: centre plus the move of 100, less half of the
        // 100 by 50 size, gives (690, 435).
        Assert.Equal(new Vector3(640 + 100 - 50, 360 + 100 - 25, 0), list.Vertices[item.VertexStart].position);
    }

    [Fact]
    public void A_custom_mesh_is_drawn_as_built_a_fan_of_triangles()
    {
        var (_, _, _, ellipse) = Screen();

        var list = scene.Draw();

        var item = list.Items.Single(i => i.Source == ellipse);
        Assert.Equal((14, 36), (item.VertexCount, item.IndexCount));
        Assert.Equal(new Vector3(640 - 200, 360, 0), list.Vertices[item.VertexStart].position);
        Assert.Equal(new Vector3(640 - 200 + 20, 360, 0), list.Vertices[item.VertexStart + 1].position);
        // Triangles are added as rim, centre, rim, so the first index names the vertex after the
        // centre. Indices count from the start of the frame's vertex list, hence the added
        // VertexStart.
        Assert.Equal(item.VertexStart + 1, list.Indices[item.IndexStart]);
    }

    [Fact]
    public void A_modifier_sees_the_built_stream_and_what_it_writes_is_drawn_until_it_is_switched_off()
    {
        var (_, image, _, _) = Screen();
        var shadow = image.node.AddComponent<ShadowModifier>();

        var list = scene.Draw();
        var item = list.Items.Single(i => i.Source == image);

        Assert.Equal([4], shadow.seenVertexCounts);
        // The modifier saw 4 shared vertices, but the stream spells out three for each triangle,
        // so a quad becomes 6 and with its shadow 12.
        Assert.Equal((12, 12), (item.VertexCount, item.IndexCount));
        var first = list.Vertices[item.VertexStart];
        Assert.Equal((new Vector3(640 - 50 + 2, 360 - 25 - 2, 0), new Color32(0, 0, 0, 128)), (first.position, first.color));
        // The original starts after the six shadow vertices.
        Assert.Equal(new Vector3(640 - 50, 360 - 25, 0), list.Vertices[item.VertexStart + 6].position);

        // Switching the modifier off must rebuild the mesh, or the shadow would stay in the kept
        // one.
        shadow.enabled = false;
        list = scene.Draw();
        Assert.Equal(4, list.Items.Single(i => i.Source == image).VertexCount);
    }

    [Theory]
    [InlineData("throws", "broken")]
    [InlineData("names a missing vertex", "A triangle names vertex 9 of a mesh of 4 vertices")]
    public void A_graphic_whose_mesh_cannot_be_built_is_left_out_and_the_rest_is_drawn(string fault, string message)
    {
        var (_, image, raw, _) = Screen();
        image.node.AddComponent<BrokenModifier>().fault = fault;

        // Capturing starts before the draw, because the message is logged while the mesh is built.
        using var log = new LogCapture();
        var list = scene.Draw();

        Assert.DoesNotContain(list.Items, i => i.Source == image);
        Assert.Contains(list.Items, i => i.Source == raw);
        Assert.Contains(log.Lines, l => l.text.Contains("UI: Image on 'image' could not build its mesh") && l.text.Contains(message));
    }

    private sealed class BrokenModifier : Behaviour, IMeshModifier
    {
        public string fault = "";

        public void ModifyMesh(VertexHelper vh)
        {
            if (fault == "throws") throw new InvalidOperationException("broken");
            // The image's quad has vertices 0 to 3, so index 9 points past its end.
            vh.AddTriangle(0, 1, 9);
        }
    }
}
