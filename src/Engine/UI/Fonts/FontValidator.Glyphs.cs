namespace Engine.UI.Fonts;

public static partial class FontValidator
{
    // Real fonts nest composite glyphs a few levels deep; the rasteriser recurses once a level.
    private const int MaxComponentDepth = 32;
    // The rasteriser sizes its point buffers in int arithmetic from these counts.
    private const long MaxPointsPerGlyph = 1 << 20;

    private sealed partial class FontFile
    {
        private (long Start, long End)[] glyphSpans = [];
        private List<int>?[] components = [];
        private long[] points = [];

        private void CheckGlyphs(int locaFormat)
        {
            var loca = tables["loca"];
            var glyf = tables["glyf"];
            int entry = locaFormat == 0 ? 2 : 4;
            long needed = (glyphCount + 1L) * entry;
            if (loca.End - loca.Start < needed)
                throw new FontFault($"'loca' has {loca.End - loca.Start} bytes; {glyphCount} glyphs need {needed}");

            glyphSpans = new (long, long)[glyphCount];
            components = new List<int>?[glyphCount];
            points = new long[glyphCount];
            long Offset(int g) => locaFormat == 0 ? 2L * loca.U16(loca.Start + 2L * g) : loca.U32(loca.Start + 4L * g);
            for (int g = 0; g < glyphCount; g++)
            {
                long start = glyf.Start + Offset(g), end = glyf.Start + Offset(g + 1);
                glyphSpans[g] = (start, end);
                if (start == end) continue; // an empty glyph is never read
                if (start > end || end > glyf.End)
                    throw new FontFault($"glyph {g} lies at {start - glyf.Start}..{end - glyf.Start}, outside the {glyf.End - glyf.Start}-byte 'glyf'");
                CheckOutline(g, new FontRegion(data, start, end - start, $"glyf, glyph {g}"));
            }
            var state = new byte[glyphCount];
            for (int g = 0; g < glyphCount; g++) ExpandedPoints(g, state, 0);
        }

        private void CheckOutline(int g, FontRegion glyph)
        {
            int contours = glyph.S16(glyph.Start);
            glyph.S16(glyph.Start + 8); // the bounding box
            if (contours > 0) points[g] = SimpleOutline(glyph, contours);
            else if (contours < 0) components[g] = Components(g, glyph);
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
            var all = new byte[count];
            for (int i = 0; i < count; i++)
            {
                if (repeat == 0)
                {
                    flags = glyph.U8(p++);
                    if ((flags & 8) != 0) repeat = glyph.U8(p++);
                }
                else repeat--;
                all[i] = (byte)flags;
            }
            long coordinates = 0;
            foreach (byte f in all)
            {
                coordinates += (f & 2) != 0 ? 1 : (f & 16) == 0 ? 2 : 0;
                coordinates += (f & 4) != 0 ? 1 : (f & 32) == 0 ? 2 : 0;
            }
            if (!glyph.Holds(p, coordinates))
                throw new FontFault($"'{glyph.Table}' needs {coordinates} bytes of coordinates for {count} points, past its end");
            return count + 2L * contours;
        }

        // Mirrors the rasteriser's component walk; it skips the arguments only when they are offsets (flag 2).
        private List<int> Components(int g, FontRegion glyph)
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
                CheckGlyphIndex(component, $"'{glyph.Table}'");
                found.Add(component);
            }
            while ((flags & 0x20) != 0);
            return found;
        }

        // Points of a glyph with its components expanded, as the rasteriser builds them; finds cycles and deep nests.
        private long ExpandedPoints(int g, byte[] state, int depth)
        {
            if (state[g] == 2) return points[g];
            if (state[g] == 1) throw new FontFault($"glyph {g} contains itself through its components");
            if (depth > MaxComponentDepth) throw new FontFault($"glyph {g} nests components more than {MaxComponentDepth} levels deep");
            state[g] = 1;
            if (components[g] is { } parts)
            {
                long total = 0;
                foreach (int part in parts)
                {
                    total += ExpandedPoints(part, state, depth + 1);
                    if (total > MaxPointsPerGlyph) throw new FontFault($"glyph {g} expands to more than {MaxPointsPerGlyph} points");
                }
                points[g] = total;
            }
            state[g] = 2;
            return points[g];
        }
    }
}
