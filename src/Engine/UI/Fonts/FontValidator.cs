namespace Engine.UI.Fonts;

/// <summary>
/// Checks a font file against every read the managed rasteriser makes of it (the table directory, the metrics,
/// the character map, the glyph outlines, kerning), because the rasteriser trusts the file's offsets and counts
/// and would read outside the data. A font that passes can be handed to it; one that does not is a format error.
/// Any thread.
/// </summary>
public static partial class FontValidator
{
    /// <summary>Throws <see cref="InvalidDataException"/> saying what is wrong with the font, or returns when it is sound.</summary>
    public static void Check(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            new FontFile(data).Check();
        }
        catch (FontFault fault)
        {
            throw new InvalidDataException($"Font '{name}' is damaged: {fault.Message}");
        }
        catch (NotAFont)
        {
            throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType file");
        }
    }

    private sealed class NotAFont : Exception;

    /// <summary>One font of the file: its tables and the counts the others are checked against.</summary>
    private sealed partial class FontFile(byte[] data)
    {
        private static readonly string[] outlineTags = ["head", "hhea", "maxp", "hmtx", "cmap", "loca", "glyf"];
        private readonly Dictionary<string, FontRegion> tables = new(StringComparer.Ordinal);
        private int glyphCount;

        public void Check()
        {
            ReadDirectory(FontStart());
            foreach (var tag in outlineTags)
                if (!tables.ContainsKey(tag))
                    throw new FontFault(tag == "glyf" && tables.ContainsKey("CFF ")
                        ? "it has CFF outlines, which the text renderer does not draw (use a font with TrueType outlines)"
                        : $"the table '{tag}' is missing");

            var head = tables["head"];
            Need(head, 54);
            if (head.U16(head.Start + 18) == 0) throw new FontFault("'head' gives 0 units per em");
            int locaFormat = head.U16(head.Start + 50);
            if (locaFormat > 1) throw new FontFault($"'head' gives glyph offsets of format {locaFormat} (expected 0 or 1)");

            var maxp = tables["maxp"];
            Need(maxp, 6);
            glyphCount = maxp.U16(maxp.Start + 4);
            if (glyphCount == 0) throw new FontFault("'maxp' counts no glyphs (glyph 0 is always needed)");

            CheckMetrics();
            CheckGlyphs(locaFormat);
            CheckCharacterMap();
            CheckKerning();
        }

        // Where the font's offset table starts: 0, or the first font of a collection.
        private long FontStart()
        {
            if (data.Length < 4) throw new NotAFont();
            var file = new FontRegion(data, 0, data.Length, "file");
            ReadOnlySpan<byte> tag = data.AsSpan(0, 4);
            if (tag.SequenceEqual("ttcf"u8))
            {
                long version = file.U32(4);
                if (version is not (0x00010000 or 0x00020000)) throw new FontFault($"the collection header has version {version:X8}");
                if (file.U32(8) == 0) throw new FontFault("the collection holds no fonts");
                return file.U32(12);
            }
            bool known = tag.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || tag.SequenceEqual("OTTO"u8) || tag.SequenceEqual("true"u8);
            return known ? 0 : throw new NotAFont();
        }

        // The rasteriser takes the first record of each tag; every table it reads must lie inside the file.
        private void ReadDirectory(long start)
        {
            var file = new FontRegion(data, 0, data.Length, "table directory");
            int count = file.U16(start + 4);
            if (!file.Holds(start + 12, 16L * count))
                throw new FontFault($"the table directory lists {count} tables, which do not fit in the {data.Length}-byte file");
            for (int i = 0; i < count; i++)
            {
                long record = start + 12 + 16L * i;
                string tag = string.Create(4, (data, record), (chars, s) =>
                {
                    for (int k = 0; k < 4; k++) chars[k] = (char)s.data[s.record + k];
                });
                if (tables.ContainsKey(tag)) continue;
                long offset = file.U32(record + 8), length = file.U32(record + 12);
                if (offset + length > data.Length)
                    throw new FontFault($"the table '{tag}' lies at {offset}+{length}, past the end of the {data.Length}-byte file");
                tables[tag] = new FontRegion(data, offset, length, tag);
            }
        }

        private void CheckMetrics()
        {
            var hhea = tables["hhea"];
            Need(hhea, 36);
            int longMetrics = hhea.U16(hhea.Start + 34);
            if (longMetrics == 0) throw new FontFault("'hhea' gives no horizontal metrics");
            var hmtx = tables["hmtx"];
            long needed = longMetrics >= glyphCount ? 4L * glyphCount : 4L * longMetrics + 2L * (glyphCount - longMetrics);
            if (hmtx.End - hmtx.Start < needed)
                throw new FontFault($"'hmtx' has {hmtx.End - hmtx.Start} bytes; {glyphCount} glyphs with {longMetrics} full metrics need {needed}");
        }

        private static void Need(FontRegion table, long bytes)
        {
            if (table.End - table.Start < bytes)
                throw new FontFault($"'{table.Table}' has {table.End - table.Start} bytes, expected at least {bytes}");
        }

        private bool TryTable(string tag, out FontRegion table) => tables.TryGetValue(tag, out table);

        private void CheckGlyphIndex(long glyph, string where)
        {
            if (glyph >= glyphCount) throw new FontFault($"{where} names glyph {glyph}, but the font has {glyphCount} glyphs");
        }
    }
}
