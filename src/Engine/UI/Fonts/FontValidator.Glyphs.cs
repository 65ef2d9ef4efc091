using Engine.Logging;

namespace Engine.UI.Fonts;

public static partial class FontValidator
{
    // Real fonts nest composite glyphs a few levels deep; the rasteriser recurses once a level.
    private const int MaxComponentDepth = 32;
    // The rasteriser sizes its point buffers in int arithmetic from these counts.
    private const long MaxPointsPerGlyph = 1 << 20;

    internal sealed unsafe partial class FontFile
    {
        private enum GlyphState : byte { Unchecked, Checking, Drawable, Damaged }

        private FontRegion loca, glyf;
        private int locaFormat;
        private GlyphState[] states = [];
        // Of each drawable glyph: its points with components expanded, and how deep its components nest.
        private readonly Dictionary<int, (long Points, int Depth)> drawable = new();

        // The file-level part: every glyph's bytes lie inside 'glyf'. Outlines wait for first use.
        private void CheckGlyphRanges(int format)
        {
            locaFormat = format;
            loca = tables["loca"];
            glyf = tables["glyf"];
            int entry = locaFormat == 0 ? 2 : 4;
            long needed = (glyphCount + 1L) * entry;
            if (loca.End - loca.Start < needed)
                throw new FontFault($"'loca' has {loca.End - loca.Start} bytes; {glyphCount} glyphs need {needed}");
            for (int g = 0; g < glyphCount; g++)
            {
                var (start, end) = Span(g);
                if (start != end && (start > end || end > glyf.End))
                    throw new FontFault($"glyph {g} lies at {start - glyf.Start}..{end - glyf.Start}, outside the {glyf.End - glyf.Start}-byte 'glyf'");
            }
            states = new GlyphState[glyphCount];
        }

        public int GlyphCount => glyphCount;

        /// <summary>
        /// Whether the rasteriser may read the outline of <paramref name="glyph"/> (and of the glyphs it is made of):
        /// checked, and read in from the file, on first call; a damaged glyph is logged once. Main thread.
        /// </summary>
        public bool IsDrawable(int glyph)
        {
            if ((uint)glyph >= (uint)glyphCount) return false;
            if (states[glyph] == GlyphState.Drawable) return true;
            if (states[glyph] == GlyphState.Damaged) return false;
            var walked = new List<int>();
            try
            {
                Expand(glyph, 0, walked);
                return true;
            }
            catch (FontFault fault)
            {
                foreach (int g in walked)
                    if (states[g] == GlyphState.Checking) states[g] = GlyphState.Unchecked;
                states[glyph] = GlyphState.Damaged;
                Log.Warning($"UI: font '{name}' has a damaged glyph {glyph}, drawn as nothing: {fault.Message}");
                return false;
            }
        }

        private (long Start, long End) Span(int g) => (glyf.Start + LocaOffset(g), glyf.Start + LocaOffset(g + 1));

        private long LocaOffset(int g) => locaFormat == 0 ? 2L * loca.U16(loca.Start + 2L * g) : loca.U32(loca.Start + 4L * g);

        // Points of a glyph with its components expanded, as the rasteriser builds them; finds cycles and deep nests.
        private long Expand(int g, int depth, List<int> walked)
        {
            if (states[g] == GlyphState.Drawable)
            {
                var known = drawable[g];
                if (depth + known.Depth > MaxComponentDepth) throw new FontFault($"glyph {g} nests components more than {MaxComponentDepth} levels deep");
                return known.Points;
            }
            if (states[g] == GlyphState.Checking) throw new FontFault($"glyph {g} contains itself through its components");
            if (depth > MaxComponentDepth) throw new FontFault($"glyph {g} nests components more than {MaxComponentDepth} levels deep");
            states[g] = GlyphState.Checking;
            walked.Add(g);
            long points = 0;
            int nesting = 0;
            var (start, end) = Span(g);
            if (start != end) // an empty glyph is never read
            {
                if (!source.Fetch(start, end - start))
                    throw new FontFault($"glyph {g} could not be read from the file at {start}+{end - start} (the file changed or is unreadable)");
                var outline = new FontRegion(source.Pointer, start, end - start, $"glyf, glyph {g}");
                int contours = outline.S16(outline.Start);
                outline.S16(outline.Start + 8); // the bounding box
                if (contours > 0) points = SimpleOutline(outline, contours);
                else if (contours < 0)
                    foreach (int part in Components(outline))
                    {
                        points += Expand(part, depth + 1, walked);
                        if (points > MaxPointsPerGlyph) throw new FontFault($"glyph {g} expands to more than {MaxPointsPerGlyph} points");
                        nesting = Math.Max(nesting, drawable[part].Depth + 1);
                    }
            }
            states[g] = GlyphState.Drawable;
            drawable[g] = (points, nesting);
            return points;
        }

        // Mirrors how the rasteriser walks a simple outline: end points, instructions, flags with repeats, x, y.
        private static long SimpleOutline(FontRegion glyph, int contours)
        {
            long p = glyph.Start + 10;
            int last = -1;
            for (int c = 0; c < contours; c++, p += 2)
            {
                int end = glyph.U16(p);
                if (end <= last) throw new FontFault($"'{glyph.Table}' has contour end points out of order ({last} then {end})");
                last = end;
            }
            p += 2 + glyph.U16(p);
            int count = last + 1, flags = 0, repeat = 0;
            long coordinates = 0;
            for (int i = 0; i < count; i++)
            {
                if (repeat == 0)
                {
                    flags = glyph.U8(p++);
                    if ((flags & 8) != 0) repeat = glyph.U8(p++);
                }
                else repeat--;
                coordinates += (flags & 2) != 0 ? 1 : (flags & 16) == 0 ? 2 : 0;
                coordinates += (flags & 4) != 0 ? 1 : (flags & 32) == 0 ? 2 : 0;
            }
            if (!glyph.Holds(p, coordinates))
                throw new FontFault($"'{glyph.Table}' needs {coordinates} bytes of coordinates for {count} points, past its end");
            return count + 2L * contours;
        }

        // Mirrors the rasteriser's component walk; it skips the arguments only when they are offsets (flag 2).
        private List<int> Components(FontRegion glyph)
        {
            var found = new List<int>();
            long p = glyph.Start + 10;
            int flags;
            do
            {
                flags = glyph.U16(p);
                int component = glyph.U16(p + 2);
                p += 4;
                if ((flags & 2) != 0) p += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) p += 2;
                else if ((flags & 0x40) != 0) p += 4;
                else if ((flags & 0x80) != 0) p += 8;
                if (p > glyph.End) throw new FontFault($"'{glyph.Table}' has a component record that runs past its end");
                if (component >= glyphCount) CheckGlyphIndex(component, $"'{glyph.Table}'");
                found.Add(component);
            }
            while ((flags & 0x20) != 0);
            return found;
        }
    }
}
