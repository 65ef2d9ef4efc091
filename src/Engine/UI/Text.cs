using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering.Meshes;
using Engine.UI.Fonts;

namespace Engine.UI;

/// <summary>
/// Draws text with a TrueType font (any script the font covers, CJK included): size, colour, alignment, wrapping
/// and line spacing. The layout is kept until something it depends on changes. Main thread.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;

    /// <summary>The font of labels that name none (the host sets it from the packaged data). Main thread.</summary>
    public static Font? DefaultFont { get; set; }
    public int fontSize = 14;
    public float lineSpacing = 1f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    private (Font font, TextSettings settings)? laidOut;
    private List<PlacedGlyph> glyphs = new();
    private Vector2 laidOutSize;
    private Font? failedFont;

    /// <summary>Width the whole text needs without wrapping, in canvas units.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity, HorizontalWrapMode.Overflow).X;

    /// <summary>Height the text needs at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => Measure(rectTransform.rect.width, horizontalOverflow).Y;

    /// <summary>The atlas page of the first glyph (a text on several pages names each page in its mesh).</summary>
    public override Texture? mainTexture => glyphs.Count > 0 ? glyphs[0].Glyph.Page : null;

    /// <summary>One quad per drawn character, in reading order, four vertices each.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!Layout(Settings(rectTransform.rect, vh.PixelScale, horizontalOverflow, verticalOverflow))) return;
        Texture? page = mainTexture;
        foreach (var g in glyphs)
        {
            if (!ReferenceEquals(g.Glyph.Page, page))
            {
                // The triangles before the first run are drawn with the main texture.
                page = g.Glyph.Page;
                vh.SetTexture(page);
            }
            vh.AddQuad(g.Local, g.Glyph.UV, color);
        }
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(text);
        inputs.Add(font ?? DefaultFont);
        inputs.Add(fontSize);
        inputs.Add(lineSpacing);
        inputs.Add(alignment);
        inputs.Add(horizontalOverflow);
        inputs.Add(verticalOverflow);
    }

    private Vector2 Measure(float width, HorizontalWrapMode wrap)
    {
        var r = new Mathematics.Rect(0, 0, width, float.PositiveInfinity);
        return Layout(Settings(r, canvas?.scaleFactor ?? 1f, wrap, VerticalWrapMode.Overflow)) ? laidOutSize : Vector2.Zero;
    }

    private TextSettings Settings(Mathematics.Rect r, float pixelScale, HorizontalWrapMode h, VerticalWrapMode v) =>
        new(text ?? "", Math.Max(1, fontSize), lineSpacing, alignment, h, v, r, pixelScale > 0 ? pixelScale : 1f);

    /// <summary>Lays the text out unless the same layout is already there; false when there is nothing to draw.</summary>
    private bool Layout(TextSettings settings)
    {
        var font = this.font ?? DefaultFont;
        if (font is null || !IsValid(font) || settings.Text.Length == 0) return false;
        if (laidOut is { } last && ReferenceEquals(last.font, font) && last.settings == settings) return true;
        FontFace face;
        try { face = FontFace.Of(font); }
        catch (InvalidDataException e)
        {
            if (!ReferenceEquals(failedFont, font)) Log.Error($"UI: text on '{node.name}': {e.Message}");
            failedFont = font;
            return false;
        }
        glyphs = TextLayout.Place(face, settings, out laidOutSize);
        laidOut = (font, settings);
        return true;
    }
}
