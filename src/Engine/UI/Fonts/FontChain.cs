using Engine.Assets;
using Engine.Logging;

namespace Engine.UI.Fonts;

/// <summary>
/// A label's font followed by its fallbacks: a character the first font lacks is taken from the next one that has
/// it, so it shows as a box only when no font has it. Main thread.
/// </summary>
internal sealed class FontChain
{
    private static readonly HashSet<Font> reported = new();
    private readonly List<FontFace> faces = new();
    private GlyphAtlas[] atlases = [];
    private int atlasSize = -1;

    public FontChain(FontFace primary, IEnumerable<Font?> fallbacks)
    {
        faces.Add(primary);
        foreach (var font in fallbacks)
        {
            if (font is null) continue;
            try
            {
                var face = FontFace.Of(font);
                if (!faces.Contains(face)) faces.Add(face);
            }
            catch (InvalidDataException e)
            {
                if (reported.Add(font)) Log.Error($"UI: fallback font skipped: {e.Message}");
            }
        }
    }

    public FontFace Primary => faces[0];

    /// <summary>The atlas at <paramref name="pixelSize"/> of the first font with the code point (the primary font when none has it).</summary>
    public GlyphAtlas AtlasFor(int codepoint, int pixelSize)
    {
        if (pixelSize != atlasSize)
        {
            atlases = faces.Select(f => f.AtlasFor(pixelSize)).ToArray();
            atlasSize = pixelSize;
        }
        if (atlases.Length > 1)
            foreach (var atlas in atlases)
                if (atlas.Has(codepoint)) return atlas;
        return atlases[0];
    }
}
