/*
 * Checks that damaged PNG and JPEG data is refused with an InvalidDataException whose message
 * gives the reason. The PNG cases overwrite one big-endian field of a good picture, and the JPEG
 * cases cut a good file short or spell out a few bytes by hand. A last test decodes the uncut
 * JPEG, so that checks which refuse too much are noticed as well.
 */
using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Tests.Bundles;

public class PictureHostileTests
{
    // Offsets into a PNG: the header's width and height, then the length of the chunk after the header.
    [Theory]
    [InlineData(16, 100_000, "claims 100000x")]
    [InlineData(20, 8193, "claims 4x8193")]
    [InlineData(33, 0x2200_000D, "claims 570425357 bytes")]
    public void A_picture_claiming_more_than_it_holds_is_refused_before_decoding(int offset, int value, string reason)
    {
        // The signature, chunk length and chunk type take 16 bytes, then come width at 16 and
        // height at 20. The 13-byte header data and its checksum end at 33, where the next chunk's
        // length begins.
        var png = Fixtures.Png(4, 4);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(offset), value);

        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "huge.png"));
        Assert.Contains(reason, e.Message);
        var kept = new Texture(2, 2);
        // LoadImage reports the same bytes by returning false, and the texture keeps its former
        // size.
        Assert.False(kept.LoadImage(png));
        Assert.Equal((2, 2), (kept.width, kept.height));
    }

    public static TheoryData<string, byte[], string> CutJpegs()
    {
        // The first segment ends at byte 20: 2 bytes of start marker, 2 of segment marker and 16
        // of segment. Byte 30 falls inside the next one.
        var jpeg = Jpeg();
        return new()
        {
            // The start of a header segment and nothing more: the decoder looped here without end.
            { "cut inside a segment", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0xFF, 0xE0, 0x00], "claims 255 bytes" },
            { "cut after its first segment", jpeg[..20], "has no marker at byte 20" },
            { "cut inside a later segment", jpeg[..30], "claims" },
            { "image data without a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02], "before its frame header" },
            { "end marker only", [0xFF, 0xD8, 0xFF, 0xD9], "ends before its image data" },
        };
    }

    [Theory]
    [MemberData(nameof(CutJpegs))]
    public void A_jpeg_cut_short_is_refused_before_decoding(string _, byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(data, "cut.jpg"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_whole_jpeg_still_decodes()
    {
        // Unequal sides would reveal swapped width and height.
        var texture = Texture.Decode(Jpeg(), "whole.jpg");
        Assert.Equal((16, 8), (texture.width, texture.height));
    }

    private static byte[] Jpeg()
    {
        using var s = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[16 * 8 * 4], 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, 90);
        return s.ToArray();
    }
}
