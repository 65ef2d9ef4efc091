namespace Engine.UI.Fonts;

public static partial class FontValidator
{
    internal sealed partial class FontFile
    {
        // The rasteriser keeps the last Unicode subtable it finds (Windows BMP or full, or any Unicode platform one)
        // and answers every character from it; every answer it can give must be read inside 'cmap' and name a glyph.
        private void CheckCharacterMap()
        {
            var cmap = tables["cmap"];
            int count = cmap.U16(cmap.Start + 2);
            long map = -1;
            for (int i = 0; i < count; i++)
            {
                long record = cmap.Start + 4 + 8L * i;
                int platform = cmap.U16(record), encoding = cmap.U16(record + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmap.Start + cmap.U32(record + 4);
            }
            if (map < 0) throw new FontFault("'cmap' has no Unicode subtable");
            switch (cmap.U16(map))
            {
                case 0: CheckByteMap(cmap, map); break;
                case 4: CheckSegmentMap(cmap, map); break;
                case 6: CheckTrimmedMap(cmap, map); break;
                case 12 or 13: CheckGroupMap(cmap, map, cmap.U16(map) == 12); break;
                // Other formats answer "no glyph" without reading further.
            }
        }

        private void CheckByteMap(FontRegion cmap, long map)
        {
            int entries = cmap.U16(map + 2) - 6;
            for (int c = 0; c < entries; c++) CheckMappedGlyph(cmap.U8(map + 6 + c), c, c);
        }

        private void CheckTrimmedMap(FontRegion cmap, long map)
        {
            int first = cmap.U16(map + 6), entries = cmap.U16(map + 8);
            for (int i = 0; i < entries; i++) CheckMappedGlyph(cmap.U16(map + 10 + 2L * i), first + i, first + i);
        }

        private void CheckGroupMap(FontRegion cmap, long map, bool ranges)
        {
            long groups = cmap.U32(map + 12);
            if (!cmap.Holds(map + 16, 12 * groups))
                throw new FontFault($"'cmap' lists {groups} character groups, which do not fit in it");
            for (long i = 0; i < groups; i++)
            {
                long group = map + 16 + 12 * i;
                long first = cmap.U32(group), last = cmap.U32(group + 4), glyph = cmap.U32(group + 8);
                if (first > last) continue; // never matched
                CheckMappedGlyph(ranges ? glyph + (last - first) : glyph, first, last);
            }
        }

        // Runs the rasteriser's own binary search over the segments for every character of the plane.
        private void CheckSegmentMap(FontRegion cmap, long map)
        {
            int segments = cmap.U16(map + 6) >> 1;
            int searchRange = cmap.U16(map + 8) >> 1, entrySelector = cmap.U16(map + 10), rangeShift = cmap.U16(map + 12) >> 1;
            long ends = map + 14, starts = ends + 2L * segments + 2, deltas = starts + 2L * segments, offsets = deltas + 2L * segments;
            for (int c = 0; c <= 0xFFFF; c++)
            {
                long search = ends;
                if (c >= cmap.U16(search + 2L * rangeShift)) search += 2L * rangeShift;
                search -= 2;
                int range = searchRange;
                for (int step = entrySelector; step > 0; step--)
                {
                    range >>= 1;
                    if (c > cmap.U16(search + 2L * range)) search += 2L * range;
                    if (range == 0) break; // the remaining steps read the same place and change nothing
                }
                search += 2;
                long item = ((search - ends) >> 1) & 0xFFFF;
                int start = cmap.U16(starts + 2 * item), end = cmap.U16(ends + 2 * item);
                if (c < start || c > end) continue;
                int rangeOffset = cmap.U16(offsets + 2 * item);
                int glyph = rangeOffset == 0
                    ? (c + cmap.S16(deltas + 2 * item)) & 0xFFFF
                    : cmap.U16(offsets + 2 * item + rangeOffset + 2L * (c - start));
                CheckMappedGlyph(glyph, c, c);
            }
        }

        // The characters are spelt out only when the check fails: a segment map is checked for all 65,536 of them.
        private void CheckMappedGlyph(long glyph, long first, long last)
        {
            if (glyph >= glyphCount)
                CheckGlyphIndex(glyph, first == last ? $"'cmap' (U+{first:X4})" : $"'cmap' (U+{first:X4}..U+{last:X4})");
        }
    }
}
