/*
 * Checks the components that rework a text's mesh after it is built: TextEffect with its gradient,
 * outline and shadow, and TextVirtical with its columns. Most tests make a label, add the
 * component, rebuild and compare vertex streams; two skip the label's own mesh and hand vertices
 * straight to ModifyMesh or ApplyShadow. Block order matters throughout, because copies must come
 * before the glyphs to be drawn beneath them. A second class covers setting the style from a JSON
 * template and copying the node.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.UI;
using Shell.Tests.Sockets;

namespace Shell.Tests.UiComponents;

public sealed class TextEffectTests : IDisposable
{
    private static readonly Font Cjk = ShellRepo.SampleFont;
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Black = new(0, 0, 0, 255);

    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private Text Label(string content, Vector2? size = null)
    {
        var text = ui.Add<Text>("label", size ?? new Vector2(400, 100));
        text.font = Cjk;
        text.fontSize = 20;
        text.text = content;
        return text;
    }

    [Fact]
    public void Gradient_outline_and_shadow_give_ten_times_the_vertices_with_the_copies_first_and_the_glyphs_last()
    {
        var text = Label("中A");
        ui.Rebuild();
        // The stream is taken before the effect is added and lands in a list of its own, so it
        // stays as the reference for the second rebuild.
        var plain = UiFixture.Stream(text);
        var effect = text.node.AddComponent<TextEffect>();
        effect.Effect = new EffectStyle(true, Red, Blue, true, Black, new Vector2(2, -3), true, true, Black, new Vector2(5, -5), true);
        ui.Rebuild();
        var s = UiFixture.Stream(text);
        int n = plain.Count;

        // The outline turns n vertices into 5n, four copies and the glyphs, and the shadow doubles
        // that. Blocks 0 to 4 are shadow, 5 to 8 outline, and 9 the glyphs.
        Assert.Equal(10 * n, s.Count);
        // The shadow copy of everything, then the outline's four copies, then the glyphs.
        (float dx, float dy)[] outline = [(2, -3), (2, 3), (-2, -3), (-2, 3)];
        for (int block = 0; block < 4; block++)
            for (int i = 0; i < n; i++)
            {
                var v = s[5 * n + block * n + i];
                Assert.Equal(plain[i].position + new Vector3(outline[block].dx, outline[block].dy, 0), v.position);
                Assert.Equal(Black, v.color);
            }
        Assert.Equal(plain.Select(v => v.position), s.Skip(9 * n).Select(v => v.position));
        // The offsets add up, since the shadow is made from the outlined mesh: (2, -3) + (5, -5) =
        // (7, -8).
        Assert.Equal(plain[0].position + new Vector3(7, -8, 0), s[0].position); // shadow of the first outline copy
        // The glyph positions were just found equal to the plain ones, so comparing with these
        // extremes exactly is sound. Only the two ends of the gradient are checked, not the blend
        // between them.
        float top = plain.Max(v => v.position.Y), bottom = plain.Min(v => v.position.Y);
        var glyphs = s.Skip(9 * n).ToList();
        Assert.All(glyphs.Where(v => v.position.Y == top), v => Assert.Equal(Red, v.color));
        Assert.All(glyphs.Where(v => v.position.Y == bottom), v => Assert.Equal(Blue, v.color));
    }

    [Fact]
    public void Each_outline_copy_of_a_text_on_two_atlas_pages_changes_page_where_the_glyphs_do()
    {
        // The label's text is empty because the mesh is built by hand below; the Text itself must
        // be there, as the effect does nothing but log without one.
        var text = Label("");
        var effect = text.node.AddComponent<TextEffect>();
        effect.Effect = EffectStyle.none with { outline = true };
        var second = new Texture(4, 4) { name = "second page" };
        // The first quad is added with no texture set, so its run carries null; the second belongs
        // to the other page.
        var vh = new VertexHelper();
        vh.AddQuad(new Engine.Mathematics.Rect(0, 0, 10, 10), new Engine.Mathematics.Rect(0, 0, 1, 1), Color32.white);
        vh.SetTexture(second);
        vh.AddQuad(new Engine.Mathematics.Rect(10, 0, 10, 10), new Engine.Mathematics.Rect(0, 0, 1, 1), Color32.white);
        effect.ModifyMesh(vh);

        // Each quad becomes two triangles of three vertices, so a block is 12 vertices and the
        // outline makes five blocks.
        Assert.Equal(5 * 12, vh.currentVertCount);
        var pageChanges = vh.TextureRuns.Where(r => r.texture == second).Select(r => r.indexStart);
        // The second quad starts 6 into each block, giving 6, 18, 30, 42 and 54.
        Assert.Equal(Enumerable.Range(0, 5).Select(block => block * 12 + 6), pageChanges);
        // Each later block must also switch back to the first page, at 12, 24, 36 and 48, or its
        // first glyph would be drawn from the second page.
        Assert.All(Enumerable.Range(1, 4), block => Assert.Contains((block * 12, (Texture?)null), vh.TextureRuns));
    }

    [Theory]
    [InlineData(255, true, 128)]
    [InlineData(100, true, 50)]
    [InlineData(100, false, 128)]
    public void A_shadow_copy_takes_its_colour_with_alpha_scaled_by_the_glyphs_when_asked(byte glyphAlpha, bool useGraphicAlpha, byte expected)
    {
        var verts = Enumerable.Range(0, 6).Select(i => new UIVertex(new Vector3(i, 0, 0), new Color32(9, 9, 9, glyphAlpha), Vector2.Zero)).ToList();
        // The list grows in place: the shadow takes over indices 0 to 5, moved by (1, -1), and the
        // untouched originals end up from index 6 on.
        TextEffect.ApplyShadow(verts, new Color32(10, 20, 30, 128), 0, verts.Count, 1, -1, useGraphicAlpha);

        Assert.Equal(12, verts.Count);
        Assert.All(verts.Take(6), v => Assert.Equal(new Color32(10, 20, 30, expected), v.color));
        Assert.Equal(new Vector3(1, -1, 0), verts[0].position);
        Assert.Equal(new Color32(9, 9, 9, glyphAlpha), verts[6].color);
    }

    [Fact]
    public void A_text_effect_without_a_text_logs_and_leaves_the_mesh_as_built()
    {
        using var log = new LogCapture();
        var image = ui.Add<Image>("picture", new Vector2(50, 50));
        var effect = image.node.AddComponent<TextEffect>();
        effect.Effect = effect.Effect with { outline = true };
        ui.Rebuild();

        // The image's single quad keeps its 4 shared vertices, so no copies were added.
        Assert.Equal(4, image.Mesh.currentVertCount);
        Assert.Contains("Missing Text component", log.Lines);
    }

    [Fact]
    public void Setting_the_outline_colour_or_switching_the_effect_off_rebuilds_the_text()
    {
        var text = Label("A");
        var effect = text.node.AddComponent<TextEffect>();
        effect.Effect = EffectStyle.none with { outline = true };
        effect.SetEffectOutLineColor(new Engine.Mathematics.Color(0, 1, 0, 1));
        ui.Rebuild();
        // The first vertex belongs to an outline copy, not to the glyph, so it shows the outline
        // colour.
        Assert.Equal(new Color32(0, 255, 0, 255), UiFixture.Stream(text)[0].color);

        effect.enabled = false;
        ui.Rebuild();
        // One letter is one quad, or 6 stream vertices, once the copies are gone.
        Assert.Equal(6, UiFixture.Stream(text).Count);
    }

    [Fact]
    public void Vertical_text_puts_each_line_in_a_column_from_the_right_and_its_characters_down_it()
    {
        var text = Label("ab\ncd", new Vector2(200, 300));
        var vertical = text.node.AddComponent<TextVirtical>();
        vertical.spacing = 1.5f;
        ui.Rebuild();
        var v = text.Mesh.Vertices.ToArray();
        // The middle of two opposite corners of character c, whose quad takes four vertices. The
        // line break has a quad too, at index 2, which is why the second line starts at index 3.
        Vector2 Centre(int c) => new((v[4 * c].position.X + v[4 * c + 2].position.X) / 2, (v[4 * c].position.Y + v[4 * c + 2].position.Y) / 2);

        // With a font size of 20, characters are 20 * 1.5 = 30 apart and columns 20 apart. The
        // first centre lies half a character inside the top right corner: 100 - 10 = 90 and 150 -
        // 10 = 140.
        Assert.Equal((20f, 30f, 90f, 140f), (vertical.lineSpacing, vertical.textSpacing, vertical.xOffset, vertical.yOffset));
        Assert.Equal(new Vector2(90, 140), Centre(0));
        Assert.Equal(new Vector2(90, 110), Centre(1));
        Assert.Equal(new Vector2(70, 140), Centre(3));
        Assert.Equal(new Vector2(70, 110), Centre(4));
    }
}

public sealed class TextEffectTemplateTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_template_sets_an_effect_style_by_its_fields_and_a_copy_keeps_it()
    {
        const string json = """
            { "name": "title", "components": [
              { "type": "Text", "fields": { "text": "T" } },
              { "type": "TextEffect", "fields": { "effect": {
                  "gradient": true, "topColor": [255, 220, 80, 255], "bottomColor": "#FF6600",
                  "outline": true, "outlineColor": [0, 0, 0, 255], "outlineDistance": [2, -2], "outlineUseGraphicAlpha": true } } } ] }
            """;
        // Colours may be given as number arrays or as hex text; #FF6600 reads as 255, 102, 0. The
        // shadow fields are left out and stay off.
        var node = Engine.Templates.NodeTemplate.Parse("title", System.Text.Encoding.UTF8.GetBytes(json)).Instantiate(ui.Canvas.node);
        var copy = Engine.Templates.NodeCopier.Copy(node, ui.Canvas.node);

        foreach (var n in new[] { node, copy })
        {
            var style = n.GetComponent<TextEffect>()!.effect;
            Assert.True(style.gradient && style.outline && !style.shadow);
            Assert.Equal((new Color32(255, 220, 80, 255), new Color32(255, 102, 0, 255)), (style.topColor, style.bottomColor));
            Assert.Equal(new Vector2(2, -2), style.outlineDistance);
        }
    }

    [Fact]
    public void A_misspelt_style_field_is_an_error_naming_the_fields()
    {
        const string json = """{ "name": "t", "components": [ { "type": "TextEffect", "fields": { "effect": { "outlin": true } } } ] }""";
        // Parsing alone must fail, before any node is made, and the message both quotes the wrong
        // name and lists valid ones.
        var e = Record.Exception(() => Engine.Templates.NodeTemplate.Parse("t", System.Text.Encoding.UTF8.GetBytes(json)));

        Assert.NotNull(e);
        Assert.Contains("outlineColor", e.Message);
        Assert.Contains("'outlin'", e.Message);
    }
}
