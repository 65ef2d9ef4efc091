/*
 * Checks PngDecoder against StbImageSharp on generated PNGs and on a few sample files, then checks
 * that damaged ones are refused with a telling message. PngWriter builds the inputs: Picture,
 * Paletted and Keyed give valid pictures, and the hostile cases alter one of those through the
 * writer's hooks or by editing the finished bytes. Both theories take their rows from a static
 * method that pairs a label with the PNG bytes.
 */
using Engine.Assets;
using Engine.Assets.Pictures;
using StbImageSharp;

namespace Engine.Tests.Textures;

public sealed class PngDecoderTests
{
    /// <summary>
    /// Scrambles the position into a repeatable sample of depth bits. The shift by 8 leaves at most
    /// 24 bits, so the cast to int can't go negative, and the mask keeps the low bits: 0 to 1 for
    /// depth 1, 0 to 65535 for depth 16. Keyed relies on the same input giving the same sample.
    /// </summary>
    private static int Hashed(int x, int y, int c, int depth) => (int)((uint)(x * 7919 + y * 104729 + c * 31337) * 2654435761u >> 8) & ((1 << depth) - 1);

    /// <summary>
    /// The default 13x11 isn't a multiple of 8 either way, so rows below 8 bits a sample end in a
    /// partly filled byte: 13 one-bit pixels take 2 bytes and leave 3 bits over. The hostile cases
    /// count on these sizes too.
    /// </summary>
    private static PngWriter Picture(int colour, int depth, bool interlaced, int width = 13, int height = 11) =>
        new(width, height, depth, colour, interlaced) { Sample = (x, y, c) => Hashed(x, y, c, depth) };

    // A palette of every index the depth can hold, the first half given alpha by tRNS.
    private static PngWriter Paletted(int depth, bool interlaced)
    {
        // Depth 2 gives 4 entries, so 12 palette bytes and 2 alphas; entries beyond the alphas are
        // opaque by the PNG standard.
        int entries = 1 << depth;
        return Picture(3, depth, interlaced) with
        {
            Palette = Enumerable.Range(0, entries * 3).Select(i => (byte)(i * 37)).ToArray(),
            Transparency = Enumerable.Range(0, Math.Max(1, entries / 2)).Select(i => (byte)(i * 91)).ToArray(),
        };
    }

    // A tRNS colour key equal to the pixel at (0, 0), so some pixels are keyed out.
    private static PngWriter Keyed(int colour, int depth, bool interlaced)
    {
        var picture = Picture(colour, depth, interlaced);
        // A key takes two bytes per channel, high byte first, whatever the depth: 2 bytes for
        // grey, 6 for RGB. At depth 8 and below the high byte is 0.
        var key = Enumerable.Range(0, colour == 2 ? 3 : 1).SelectMany(c => new[] { (byte)(picture.Sample(0, 0, c) >> 8), (byte)picture.Sample(0, 0, c) });
        return picture with { Transparency = key.ToArray() };
    }

    public static TheoryData<string, byte[]> Pictures()
    {
        // Walks the valid pairs of colour type and depth, plain and interlaced; palettes stop at
        // depth 8 because PNG has no 16-bit palette.
        var data = new TheoryData<string, byte[]>();
        foreach (bool interlaced in new[] { false, true })
        {
            string i = interlaced ? " interlaced" : "";
            foreach (int depth in new[] { 1, 2, 4, 8, 16 })
            {
                data.Add($"grey {depth}{i}", Picture(0, depth, interlaced).Write());
                data.Add($"grey {depth} keyed{i}", Keyed(0, depth, interlaced).Write());
                if (depth < 16) data.Add($"palette {depth}{i}", Paletted(depth, interlaced).Write());
            }
            foreach (int depth in new[] { 8, 16 })
            {
                data.Add($"rgb {depth}{i}", Picture(2, depth, interlaced).Write());
                data.Add($"rgb {depth} keyed{i}", Keyed(2, depth, interlaced).Write());
                data.Add($"grey+alpha {depth}{i}", Picture(4, depth, interlaced).Write());
                data.Add($"rgba {depth}{i}", Picture(6, depth, interlaced).Write());
            }
        }
        // The one pixel falls in the first interlace pass, leaving six empty. The 3x2 case below
        // it has pixels in passes 1, 4, 6 and 7 (1 + 1 + 1 + 3 = 6) and none in 2, 3 and 5.
        data.Add("1x1 interlaced", Picture(6, 8, true, 1, 1).Write());
        data.Add("3x2 interlaced, empty passes", Picture(2, 8, true, 3, 2).Write());
        data.Add("wide single row", Picture(2, 16, false, 300, 1).Write());
        // Surplus data after the last row must be ignored, not refused.
        data.Add("image data past the last row", (Picture(6, 8, false) with { Raw = raw => [.. raw, .. new byte[5000]] }).Write());
        // The chunk size exceeds the compressed data, so it goes out whole instead of in 97-byte
        // pieces.
        data.Add("one IDAT", (Picture(6, 8, false) with { IdatSize = 1 << 20 }).Write());
        foreach (var file in Directory.GetFiles(TestFiles.Repo("samples/demo"), "*.png", SearchOption.AllDirectories).Order().Take(6))
            data.Add(Path.GetFileName(file), File.ReadAllBytes(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pixels_are_what_the_general_decoder_gives(string _, byte[] png)
    {
        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // The size is read first because Decode fills a buffer the caller provides, four bytes a
        // pixel.
        var (width, height) = PngDecoder.ReadSize(png);
        var ours = new byte[width * height * 4];

        PngDecoder.Decode(png, ours);

        Assert.Equal((expected.Width, expected.Height), (width, height));
        Assert.Equal(expected.Data, ours);
        Assert.Equal(expected.Data, Texture.Decode(png).Pixels);
    }

    public static TheoryData<string, byte[], string> Hostile()
    {
        // The cuts below follow the layout: 8 signature bytes plus a 25-byte IHDR chunk end at 33,
        // and the closing IEND takes 12.
        var whole = Picture(2, 8, false).Write();
        // The short-data case works out as follows: a row is 1 filter byte plus 13 * 3, so 40, and
        // 11 rows make 440; without the last 10 bytes, rows 0 to 9 are whole and row 10 has 30 of
        // its 40. In the case with two palette entries the alphas are dropped as well, since 128
        // alphas for 2 entries would be a second fault.
        return new()
        {
            { "cut inside the header", whole[..20], "claims" },
            { "cut after the header", whole[..33], "before its IEND" },
            { "cut inside the image data", whole[..(whole.Length / 2)], "claims" },
            { "cut before IEND", whole[..^12], "before its IEND" },
            { "bad filter byte", (Picture(2, 8, false) with { Filter = n => n == 4 ? (byte)5 : (byte)1 }).Write(), "filter type 5" },
            { "image data too short", (Picture(2, 8, false) with { Raw = raw => raw[..(raw.Length - 10)] }).Write(), "ends inside row 10 of 11" },
            { "zlib garbage", (Picture(2, 8, false) with { Compressed = z => [0x78, 0x9C, .. Enumerable.Repeat((byte)0xFF, 64)] }).Write(), "does not inflate" },
            { "no zlib header", (Picture(2, 8, false) with { Compressed = z => z[2..] }).Write(), "does not inflate" },
            { "huge claimed size", Claiming(whole, 100_000, 100_000), "claims 100000x100000" },
            { "claimed size past the limits", Claiming(whole, 8192, 8192), "claims 8192x8192" },
            { "palette index past PLTE", (Paletted(8, false) with { Palette = new byte[2 * 3], Transparency = null }).Write(), "palette entry" },
            { "no palette", (Paletted(8, false) with { Palette = null, Transparency = null }).Write(), "before its PLTE" },
            { "tRNS longer than PLTE", (Paletted(2, false) with { Transparency = new byte[5] }).Write(), "5 alphas for 4" },
            { "tRNS with alpha", (Picture(6, 8, false) with { Transparency = new byte[8] }).Write(), "carry alpha" },
            { "not a standard depth", (new PngWriter(4, 4, 4, 2)).Write(), "not a standard combination" },
        };
    }

    // The header's width and height replaced, the rest as written.
    private static byte[] Claiming(byte[] png, int width, int height)
    {
        // Works on a copy because other cases share the same bytes. The IHDR body starts at 16,
        // with width then height; its CRC isn't recomputed, yet the message must still name the
        // size.
        var claimed = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(claimed.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(claimed.AsSpan(20), height);
        return claimed;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_malformed_picture_is_refused(string _, byte[] png, string reason)
    {
        // Decodes twice: through Texture, whose message must name the file, and directly, where
        // the reason is checked.
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "bad.png"));
        Assert.Contains("bad.png", e.Message);
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png, new byte[13 * 11 * 4])).Message);
    }
}
