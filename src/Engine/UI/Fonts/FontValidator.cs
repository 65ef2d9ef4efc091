using Engine.Assets;

namespace Engine.UI.Fonts;

/// <summary>
/// Checks a font file against every read the managed rasteriser makes of it, because the rasteriser trusts the
/// file's offsets and counts and would read outside the data. The file as a whole (the table directory, the
/// metrics, the character map, where each glyph lies, kerning) is checked when the font opens: a font that fails
/// is a format error. Each glyph's outline is checked the first time it is drawn or measured (see
/// <see cref="FontFile.IsDrawable"/>): a glyph that fails is drawn as nothing and the font stays usable.
/// Any thread for the opening; glyphs on the main thread.
/// </summary>
public static partial class FontValidator
{
    /// <summary>Throws <see cref="InvalidDataException"/> saying what is wrong with the font file as a whole, or returns when it opens.</summary>
    public static void Check(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        Open(FontSource.FromBytes(data), name);
    }

    /// <summary>
    /// Checks <paramref name="font"/>'s file as a whole, once (the result stays with the font, so the text renderer
    /// does not check it again); throws <see cref="InvalidDataException"/> as the other overload. Lets a loader
    /// off the main thread do the reading and checking that the first label would otherwise do.
    /// </summary>
    public static void Check(Font font) => Open(font);

    /// <summary>The font's checked file, opened (and kept on the font) on first call; throws <see cref="InvalidDataException"/> as <see cref="Check(byte[], string)"/>.</summary>
    internal static FontFile Open(Font font) => font.CheckedFile ??= Open(font.Source, font.name);

    private static FontFile Open(FontSource source, string name)
    {
        try
        {
            var file = new FontFile(source, name);
            file.Check();
            return file;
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

    /// <summary>One font of the file: its tables, the counts the others are checked against, and which glyphs were checked.</summary>
    internal sealed unsafe partial class FontFile(FontSource source, string name)
    {
        private static readonly string[] outlineTags = ["head", "hhea", "maxp", "hmtx", "cmap", "loca", "glyf"];
        // Every table the rasteriser reads before it draws a glyph; 'glyf' is read glyph by glyph.
        private static readonly string[] upFrontTags = ["head", "hhea", "maxp", "hmtx", "cmap", "loca", "kern", "GPOS"];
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
            foreach (var tag in upFrontTags)
                if (tables.TryGetValue(tag, out var table)) Fetch(table.Start, table.End - table.Start, $"the table '{tag}'");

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
            CheckGlyphRanges(locaFormat);
            CheckCharacterMap();
            CheckKerning();
        }

        // Where the font's offset table starts: 0, or the first font of a collection.
        private long FontStart()
        {
            if (source.Length < 4) throw new NotAFont();
            Fetch(0, Math.Min(source.Length, 16), "the file header");
            var file = new FontRegion(source.Pointer, 0, source.Length, "file");
            var tag = new ReadOnlySpan<byte>(source.Pointer, 4);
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
            var file = new FontRegion(source.Pointer, 0, source.Length, "table directory");
            Fetch(start, 12, "the table directory");
            int count = file.U16(start + 4);
            if (!file.Holds(start + 12, 16L * count))
                throw new FontFault($"the table directory lists {count} tables, which do not fit in the {source.Length}-byte file");
            Fetch(start + 12, 16L * count, "the table directory");
            for (int i = 0; i < count; i++)
            {
                long record = start + 12 + 16L * i;
                string tag = System.Text.Encoding.Latin1.GetString(source.Pointer + record, 4);
                if (tables.ContainsKey(tag)) continue;
                long offset = file.U32(record + 8), length = file.U32(record + 12);
                if (offset + length > source.Length)
                    throw new FontFault($"the table '{tag}' lies at {offset}+{length}, past the end of the {source.Length}-byte file");
                tables[tag] = new FontRegion(source.Pointer, offset, length, tag);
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

        // Brings bytes of the file in before they are checked; a range outside the file is left to the region checks.
        private void Fetch(long at, long length, string what)
        {
            if (at >= 0 && at + length <= source.Length && !source.Fetch(at, length))
                throw new FontFault($"{what} could not be read from the file at {at}+{length}");
        }

        private bool TryTable(string tag, out FontRegion table) => tables.TryGetValue(tag, out table);

        private void CheckGlyphIndex(long glyph, string where)
        {
            if (glyph >= glyphCount) throw new FontFault($"{where} names glyph {glyph}, but the font has {glyphCount} glyphs");
        }
    }
}
