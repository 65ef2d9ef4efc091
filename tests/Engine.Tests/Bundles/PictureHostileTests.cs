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
        var png = Fixtures.Png(4, 4);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(offset), value);

        var e = Assert.Throws<InvalidDataException>(() => Texture.Decode(png, "huge.png"));
        Assert.Contains(reason, e.Message);
        var kept = new Texture(2, 2);
        Assert.False(kept.LoadImage(png));
        Assert.Equal((2, 2), (kept.width, kept.height));
    }
}
