/*
 * Damages a tiny font in known places and checks where each fault is caught. Faults in the shared
 * tables are refused by FontValidator.Check, while a fault in a single outline passes it and shows
 * up when that glyph is first drawn. Damage builds the faulty fonts from fresh tables by name, so
 * the names in the test data must match its cases. A sweep over single changed bytes covers faults
 * that no named case describes.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Bundles;
using Engine.UI.Fonts;

namespace Engine.Tests.Fonts;

public class FontValidatorTests
{
    [Fact]
    public void Sound_fonts_pass_and_the_tiny_one_rasterises_its_glyphs_and_kerning()
    {
        FontValidator.Check(File.ReadAllBytes(TestFiles.FontPath), "wqy");
        var face = FontFace.Of(AssetCodec.DecodeFont("tiny", TinyFont.Build()));
        var atlas = face.AtlasFor(20);

        Assert.NotNull(atlas.Get('A').Page);
        Assert.NotNull(atlas.Get('B').Page);
        // The kern table stores -50 font units, which the face scales to the requested size.
        Assert.Equal(-50 * face.ScaleFor(20), atlas.Kerning('A', 'B'), 3);
    }

    /// <summary>
    /// Each row pairs a case name in Damage with part of the expected message. For example, 9
    /// glyphs need 10 'loca' entries of 2 bytes, hence 20.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "directory count", "the table directory lists 65535 tables" },
        { "table past the file", "the table 'cmap' lies at" },
        { "no hmtx metrics", "'hhea' gives no horizontal metrics" },
        { "short hmtx", "'hmtx' has 6 bytes; 3 glyphs" },
        { "more glyphs than loca", "'loca' has 8 bytes; 9 glyphs need 20" },
        { "loca past glyf", "glyph 2 lies at 34..1000" },
        { "cmap subtable past cmap", "'cmap' is read at byte" },
        { "cmap glyph out of range", "'cmap' (U+0042) names glyph 3" },
        { "cmap search fields", "'cmap' is read at byte" },
        { "kern pairs past kern", "'kern' lists 4000 pairs" },
        { "CFF outlines", "CFF outlines" },
        { "loca format", "glyph offsets of format 7" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_table_is_a_format_error_that_names_the_fault(string damage, string reason)
    {
        var font = Damage(damage);
        var e = Assert.Throws<InvalidDataException>(() => FontValidator.Check(font, "crafted"));
        Assert.StartsWith("Font 'crafted' is damaged: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    // Each damages one outline; the font opens and its other glyphs still draw.
    [Theory]
    [InlineData("points past the glyph", 'A', null, "glyph 1, drawn as nothing: 'glyf, glyph 1' needs 16 bytes of coordinates for 4 points, past its end")]
    [InlineData("composite of itself", 'B', 'A', "glyph 2, drawn as nothing: glyph 2 contains itself through its components")]
    [InlineData("component out of range", 'B', 'A', "glyph 2, drawn as nothing: 'glyf, glyph 2' names glyph 300, but the font has 3 glyphs")]
    public void A_damaged_glyph_is_found_at_first_use_drawn_as_nothing_and_logged_once(string damage, char damaged, char? sound, string warning)
    {
        var font = Damage(damage);
        // The check must accept the font here, since one bad outline should not cost the others.
        FontValidator.Check(font, "crafted");
        using var log = new LogCapture();
        var face = FontFace.Of(new Font("crafted", font));
        Assert.Empty(log.Warnings);

        var atlas = face.AtlasFor(20);
        var glyph = atlas.Get(damaged);
        // Bold and a second size ask for the damaged glyph again. The single warning expected
        // below proves that repeats stay silent.
        atlas.Get(damaged, bold: true);
        face.AtlasFor(31).Advance(damaged, bold: true);

        Assert.Null(glyph.Page);
        Assert.Equal(default, glyph.Box);
        // The advance comes from 'hmtx', which is undamaged, so text keeps its spacing.
        Assert.Equal(600 * face.ScaleFor(20), glyph.Advance, 3);
        Assert.Equal($"UI: font 'crafted' has a damaged {warning}", Assert.Single(log.Warnings));
        if (sound is { } c) Assert.NotNull(atlas.Get(c).Page);
        // Only the sound glyph counts as rasterised. In the first case there is none, because
        // moving the end of glyph 1 also moves the start of glyph 2.
        Assert.Equal(sound is null ? 0 : 1, atlas.RasterisedCount);
    }

    [Theory]
    [InlineData(0xFF)] // offsets and counts far out
    [InlineData(0x01)] // off by one
    public void Any_changed_byte_is_refused_as_a_format_error_or_leaves_a_font_the_rasteriser_draws(int flip)
    {
        var good = TinyFont.Build();
        // Each pass changes one byte of a fresh copy. Only InvalidDataException counts as a
        // refusal, so any other exception, from the check or from drawing, fails the test.
        for (int i = 0; i < good.Length; i++)
        {
            var font = (byte[])good.Clone();
            font[i] ^= (byte)flip;
            try { FontValidator.Check(font, "mutated"); }
            catch (InvalidDataException) { continue; }
            var atlas = FontFace.Of(new Font("mutated", font)).AtlasFor(24);
            // Besides the two mapped letters, this asks for a character outside the 'cmap'
            // segments and for U+FFFF, which its closing segment covers.
            foreach (int c in "AB\u00e9\uFFFF")
            {
                atlas.Get(c);
                atlas.Advance(c, bold: true);
            }
            atlas.Kerning('A', 'B');
        }
    }

    [Fact]
    public void A_bundle_font_that_fails_gives_none_with_the_load_failure_and_text_never_reaches_the_rasteriser()
    {
        var crafted = Damage("cmap glyph out of range");
        var bundle = Bundle.LoadFromMemory(new BundleWriter().Add("f.ttf", BundleAssetKind.Font, crafted).ToArray())!;
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset("f"));
        Assert.Contains(log.Errors, l => l.Contains("asset 'f' failed to load: Font 'f' is damaged"));
        // A font made in memory is checked where the text renderer opens it.
        Assert.Throws<InvalidDataException>(() => FontFace.Of(new Font("direct", crafted)));
    }

    private static byte[] Damage(string damage)
    {
        // Tables returns new arrays on each call, so they can be changed in place. A name without
        // a case gives an undamaged font.
        var tables = TinyFont.Tables();
        switch (damage)
        {
            case "no hmtx metrics": tables["hhea"] = TinyFont.Hhea(0); break;
            // One long metric of 4 bytes and two bearings of 2 need 8 bytes, and 6 remain.
            case "short hmtx": tables["hmtx"] = tables["hmtx"][..6]; tables["hhea"] = TinyFont.Hhea(1); break;
            // The enlarged 'hmtx' has room for 9 glyphs, leaving 'loca' as the table that is too
            // short.
            case "more glyphs than loca": BinaryPrimitives.WriteUInt16BigEndian(tables["maxp"].AsSpan(4), 9); tables["hmtx"] = new byte[36]; break;
            // Short offsets are stored halved, so 500 means byte 1000.
            case "loca past glyf": BinaryPrimitives.WriteUInt16BigEndian(tables["loca"].AsSpan(6), 500); break;
            // Glyph 1 now ends at byte 26 instead of 34. Its header, contour end, instruction
            // length and flags take 18, leaving 8 of the 16 coordinate bytes.
            case "points past the glyph": BinaryPrimitives.WriteUInt16BigEndian(tables["loca"].AsSpan(4), 13); break;
            // Glyph 2 starts at byte 34, and its component index follows a 10-byte header and 2
            // bytes of flags.
            case "composite of itself": BinaryPrimitives.WriteUInt16BigEndian(tables["glyf"].AsSpan(34 + 12), 2); break;
            case "component out of range": BinaryPrimitives.WriteUInt16BigEndian(tables["glyf"].AsSpan(34 + 12), 300); break;
            case "cmap subtable past cmap": BinaryPrimitives.WriteUInt32BigEndian(tables["cmap"].AsSpan(8), 0x7FFFFFF0); break;
            // This is the first segment's delta. With 2 - 'A', 'A' maps to glyph 2, which exists,
            // and 'B' to glyph 3, which doesn't.
            case "cmap glyph out of range": BinaryPrimitives.WriteUInt16BigEndian(tables["cmap"].AsSpan(12 + 14 + 10), unchecked((ushort)(2 - 'A'))); break;
            case "cmap search fields": BinaryPrimitives.WriteUInt16BigEndian(tables["cmap"].AsSpan(12 + 12), 0x7FFE); break;
            case "kern pairs past kern": BinaryPrimitives.WriteUInt16BigEndian(tables["kern"].AsSpan(10), 4000); break;
            case "CFF outlines": tables.Remove("glyf"); tables["CFF "] = new byte[16]; break;
            case "loca format": tables["head"] = TinyFont.Head(locaFormat: 7); break;
        }
        var font = TinyFont.Assemble(tables);
        // The directory exists only once the tables are assembled, so damage to it comes second. A
        // record holds its table's offset 8 bytes in, after the tag and checksum.
        switch (damage)
        {
            case "directory count": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 0xFFFF); break;
            case "table past the file": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(TinyFont.RecordOf(font, "cmap") + 8), 0x7FFFFFF0); break;
        }
        return font;
    }
}
