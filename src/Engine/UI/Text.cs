using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering.Meshes;
using Engine.UI.Fonts;

namespace Engine.UI;

/// <summary>
/// Draws text with a TrueType font (any script the font or its fallbacks cover, CJK included): size, colour,
/// markup, alignment, wrapping, overflow, best fit and line spacing. Its mesh has one quad per character of the
/// string in string order (empty quads for characters that show nothing), so mesh modifiers find characters by
/// index. The layout is kept until something it depends on changes. Main thread.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public Font? font;

    /// <summary>The font of labels that name none, and the last fallback of every label (the host sets it from the packaged data). Main thread.</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>Fonts tried, in order, for characters a label's font lacks (before <see cref="DefaultFont"/>). Main thread.</summary>
    public static IReadOnlyList<Font> FallbackFonts
    {
        get => TextGenerator.FallbackFonts;
        set => TextGenerator.FallbackFonts = value;
    }

    public int fontSize = 14;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    private readonly TextGenerator generator = new();
    private readonly TextGenerator layoutGenerator = new();
    private Font? failedFont;

    /// <summary>The layout the mesh was last built from (in canvas units, the rectangle's local space).</summary>
    public TextGenerator cachedTextGenerator => generator;

    /// <summary>The generator the size questions are answered with, so they never disturb the drawn layout.</summary>
    public TextGenerator cachedTextGeneratorForLayout => layoutGenerator;

    /// <summary>Width the whole text needs without wrapping, in canvas units.</summary>
    public float preferredWidth => Measure(0f, HorizontalWrapMode.Overflow).X;

    /// <summary>Height the text needs at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => Measure(rectTransform.rect.width, horizontalOverflow).Y;

    /// <summary>The atlas page of the first drawn glyph (a text on several pages names each page in its mesh).</summary>
    public override Texture? mainTexture
    {
        get
        {
            // Indexed: a walk through the list's interface would box its enumerator, and this is asked every frame.
            var pages = generator.pages;
            for (int i = 0; i < pages.Count; i++)
                if (pages[i] is { } page) return page;
            return null;
        }
    }

    /// <summary>The settings this label lays out with in <paramref name="rect"/> at <paramref name="pixelScale"/> screen pixels per unit.</summary>
    public TextGenerationSettings GetGenerationSettings(Font font, Mathematics.Rect rect, float pixelScale) =>
        new(font, Math.Max(1, fontSize), lineSpacing, alignment, horizontalOverflow, verticalOverflow, rect,
            pixelScale > 0 ? pixelScale : 1f, color, supportRichText, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);

    private Vector2 Measure(float width, HorizontalWrapMode wrap)
    {
        if (!TryFont(out var f) || string.IsNullOrEmpty(text)) return Vector2.Zero;
        var settings = GetGenerationSettings(f, new Mathematics.Rect(0, 0, width, 0), canvas?.scaleFactor ?? 1f) with
        {
            HorizontalOverflow = wrap, VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false,
        };
        return Populate(layoutGenerator, f, settings) ? layoutGenerator.size : Vector2.Zero;
    }

    /// <summary>One quad per character of the string up to the last shown line, four vertices each.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!TryFont(out var f) || string.IsNullOrEmpty(text)) return;
        if (!Populate(generator, f, GetGenerationSettings(f, rectTransform.rect, vh.PixelScale))) return;
        var verts = generator.verts;
        var pages = generator.pages;
        Texture? page = mainTexture;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (int c = 0; c < pages.Count; c++)
        {
            if (pages[c] is { } p && !ReferenceEquals(p, page))
            {
                // The triangles before the first run are drawn with the main texture.
                page = p;
                vh.SetTexture(page);
            }
            for (int k = 0; k < 4; k++) quad[k] = verts[c * 4 + k];
            vh.AddUIVertexQuad(quad);
        }
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(text);
        inputs.Add(font ?? DefaultFont);
        inputs.Add(FallbackFonts);
        inputs.Add(fontSize);
        inputs.Add(lineSpacing);
        inputs.Add(supportRichText);
        inputs.Add(alignment);
        inputs.Add(horizontalOverflow);
        inputs.Add(verticalOverflow);
        inputs.Add(resizeTextForBestFit);
        inputs.Add(resizeTextMinSize);
        inputs.Add(resizeTextMaxSize);
    }

    private bool TryFont(out Font font)
    {
        font = (this.font ?? DefaultFont)!;
        return font is not null && IsValid(font);
    }

    private bool Populate(TextGenerator g, Font font, in TextGenerationSettings settings)
    {
        try { return g.Populate(text ?? "", settings); }
        catch (InvalidDataException e)
        {
            if (!ReferenceEquals(failedFont, font)) Log.Error($"UI: text on '{node.name}': {e.Message}");
            failedFont = font;
            return false;
        }
    }
}
