using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Fonts;

/// <summary>
/// A real TrueType font of three glyphs, built table by table so that tests can damage one table at a time:
/// glyph 0 empty, glyph 1 a square ('A'), glyph 2 a composite of glyph 1 ('B'); 'A' 'B' kern by -50.
/// </summary>
internal static class TinyFont
{
    public const int GlyphCount = 3;

    public static byte[] Build() => Assemble(Tables());

    public static SortedDictionary<string, byte[]> Tables() => new(StringComparer.Ordinal)
    {
        ["head"] = Head(),
        ["hhea"] = Hhea(GlyphCount),
        ["maxp"] = Bytes(w => { w.U32(0x00005000); w.U16(GlyphCount); }),
        ["hmtx"] = Bytes(w => { for (int g = 0; g < GlyphCount; g++) { w.U16(600); w.U16(0); } }),
        ["loca"] = Bytes(w => { foreach (int o in new[] { 0, 0, 34, 50 }) w.U16(o / 2); }),
        ["glyf"] = Bytes(w =>
        {
            // The square: one contour of four on-curve points, coordinates as 2-byte deltas.
            w.U16(1); w.U16(100); w.U16(0); w.U16(500); w.U16(700);
            w.U16(3); w.U16(0);
            for (int i = 0; i < 4; i++) w.U8(1);
            foreach (int dx in new[] { 100, 400, 0, -400 }) w.U16(dx);
            foreach (int dy in new[] { 0, 0, 700, 0 }) w.U16(dy);
            // The composite: glyph 1 at offset (0, 0), byte arguments.
            w.U16(0xFFFF); w.U16(100); w.U16(0); w.U16(500); w.U16(700);
            w.U16(0x0002); w.U16(1); w.U8(0); w.U8(0);
        }),
        ["cmap"] = Bytes(w =>
        {
            w.U16(0); w.U16(1);
            w.U16(3); w.U16(1); w.U32(12);
            // Format 4, two segments: 'A'..'B' to glyphs 1..2, and the closing 0xFFFF.
            w.U16(4); w.U16(32); w.U16(0); w.U16(4); w.U16(4); w.U16(1); w.U16(0);
            w.U16('B'); w.U16(0xFFFF); w.U16(0);
            w.U16('A'); w.U16(0xFFFF);
            w.U16(1 - 'A'); w.U16(1);
            w.U16(0); w.U16(0);
        }),
        ["kern"] = Bytes(w =>
        {
            w.U16(0); w.U16(1);
            w.U16(0); w.U16(20); w.U16(1); w.U16(1); w.U16(6); w.U16(0); w.U16(0);
            w.U16(1); w.U16(2); w.U16(-50);
        }),
    };

    /// <summary>The sfnt file: the table directory, then each table on a 4-byte boundary.</summary>
    public static byte[] Assemble(IReadOnlyDictionary<string, byte[]> tables)
    {
        int offset = 12 + 16 * tables.Count;
        var records = new Writer();
        var bodies = new Writer();
        records.U32(0x00010000); records.U16(tables.Count); records.U16(0); records.U16(0); records.U16(0);
        foreach (var (tag, body) in tables)
        {
            records.Raw(Encoding.ASCII.GetBytes(tag)); records.U32(0); records.U32((uint)(offset + bodies.Length)); records.U32((uint)body.Length);
            bodies.Raw(body);
            while (bodies.Length % 4 != 0) bodies.U8(0);
        }
        return [.. records.ToArray(), .. bodies.ToArray()];
    }

    /// <summary>Where the directory record of <paramref name="tag"/> starts.</summary>
    public static int RecordOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (font.AsSpan(12 + 16 * i, 4).SequenceEqual(Encoding.ASCII.GetBytes(tag))) return 12 + 16 * i;
        throw new ArgumentException($"no table {tag}");
    }

    public static byte[] Head(int unitsPerEm = 1000, int locaFormat = 0) => Bytes(w =>
    {
        w.U32(0x00010000); w.U32(0x00010000); w.U32(0); w.U32(0x5F0F3CF5); w.U16(0); w.U16(unitsPerEm);
        for (int i = 0; i < 16; i++) w.U8(0);
        w.U16(0); w.U16(0); w.U16(500); w.U16(700); w.U16(0); w.U16(8); w.U16(2); w.U16(locaFormat); w.U16(0);
    });

    public static byte[] Hhea(int longMetrics) => Bytes(w =>
    {
        w.U32(0x00010000); w.U16(800); w.U16(-200); w.U16(0); w.U16(600);
        for (int i = 0; i < 11; i++) w.U16(0);
        w.U16(longMetrics);
    });

    public static byte[] Bytes(Action<Writer> write)
    {
        var w = new Writer();
        write(w);
        return w.ToArray();
    }

    internal sealed class Writer
    {
        private readonly MemoryStream s = new();
        public int Length => (int)s.Length;
        public void U8(int v) => s.WriteByte((byte)v);
        public void U16(int v) { U8(v >> 8); U8(v); }
        public void U32(uint v) { U16((int)(v >> 16)); U16((int)v); }
        public void Raw(byte[] bytes) => s.Write(bytes);
        public byte[] ToArray() => s.ToArray();
    }
}
