/*
 * Pins down where a Texture keeps its pixels and when it may let them go. A decoded PNG starts
 * with them in native memory; reading Pixels moves them into a managed array, while PixelData
 * leaves them where they are. ReleasePixels drops them if the texture can decode its picture again
 * and otherwise returns false and keeps them.
 */
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Textures;

public sealed class TextureTests
{
    /// <summary>
    /// Four opaque red RGBA pixels, 16 bytes. The array is shared by the tests, so a texture that
    /// takes ownership of pixels gets a clone.
    /// </summary>
    private static readonly byte[] Red2x2 = Enumerable.Range(0, 4).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();

    /// <summary>
    /// Two pixels need 2 bytes, so the 8 bytes an RGBA picture would take are refused. Encoding to
    /// PNG and decoding again must give the same expanded RGBA values.
    /// </summary>
    [Fact]
    public void A_coverage_texture_holds_one_byte_a_pixel_and_reads_as_white_with_that_alpha()
    {
        var texture = new Texture(2, 1, TextureFormat.Alpha8);
        Assert.Equal(2, texture.Pixels.Length);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new byte[8]));
        texture.SetPixels([0, 200]);

        Assert.Equal((255, 255, 255, 200), texture.GetPixel(1, 0));
        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 200 }, texture.ToRgba());
        var png = Texture.Decode(texture.EncodeToPNG(), "coverage");
        Assert.Equal(texture.ToRgba(), png.PixelData.ToArray());
    }

    [Fact]
    public void A_decoded_picture_drops_its_pixels_and_decodes_them_again_when_read()
    {
        var texture = Texture.Decode(PngEncoder.Encode(Red2x2, 2, 2), "red");

        Assert.True(texture.ReleasePixels());

        // Checked before a pixel is read, because the read itself brings the pixels back.
        Assert.False(texture.HasPixelsInMemory);
        Assert.Equal((255, 0, 0, 255), texture.GetPixel(1, 1));
        Assert.Equal(Red2x2, texture.Pixels);
        Assert.True(texture.HasPixelsInMemory);
    }

    [Fact]
    public void A_decoded_png_holds_its_pixels_natively_until_released_and_decodes_natively_again()
    {
        var texture = Texture.Decode(PngEncoder.Encode(Red2x2, 2, 2), "red");
        // Holding on to the handle lets the test see it close after the texture has let go of it.
        var first = texture.NativePixels!;

        Assert.Equal(Red2x2, texture.PixelData.ToArray());
        Assert.True(texture.ReleasePixels());

        Assert.True(first.IsClosed);
        Assert.Equal((255, 0, 0, 255), texture.GetPixel(1, 0));
        // GetPixel has just decoded the picture again into native memory; DestroyNow must close
        // that handle as well.
        var again = texture.NativePixels!;
        Assert.False(again.IsClosed);
        texture.DestroyNow();
        Assert.True(again.IsClosed);
    }

    [Fact]
    public void Reading_the_managed_pixels_of_a_decoded_png_moves_them_out_of_native_memory()
    {
        var texture = Texture.Decode(PngEncoder.Encode(Red2x2, 2, 2), "red");
        var native = texture.NativePixels!;

        var pixels = texture.Pixels;

        Assert.Equal(Red2x2, pixels);
        Assert.True(native.IsClosed);
        Assert.Null(texture.NativePixels);
        // Further reads return the same array rather than a copy. After the release below, Pixels
        // decodes straight to managed memory and no native handle remains.
        Assert.Same(pixels, texture.Pixels);
        Assert.True(texture.ReleasePixels());
        Assert.Equal(Red2x2, texture.Pixels);
        Assert.Null(texture.NativePixels);
    }

    /// <summary>
    /// Factories rather than textures, so a row builds its own when its test runs. The last three
    /// start from a decoded PNG that could be released, and the change applied to it is what rules
    /// that out.
    /// </summary>
    public static TheoryData<string, Func<Texture>> KeptTextures => new()
    {
        { "made from pixels", () => new Texture(2, 2, (byte[])Red2x2.Clone()) },
        { "readable", () => Decoded(t => t.isReadable = true) },
        { "written then applied", () => Decoded(t => { t.Pixels[0] = 7; t.Apply(); }) },
        { "given new pixels", () => Decoded(t => t.SetPixels(new byte[16])) },
    };

    [Theory]
    [MemberData(nameof(KeptTextures))]
    public void Pixels_that_could_not_be_decoded_again_are_kept(string why, Func<Texture> make)
    {
        var texture = make();
        // Cloned, because Pixels can hand out the texture's own array and comparing that with
        // itself would prove nothing.
        var before = (byte[])texture.Pixels.Clone();

        Assert.False(texture.ReleasePixels(), why);

        Assert.True(texture.HasPixelsInMemory, why);
        Assert.Equal(before, texture.Pixels);
    }

    [Fact]
    public void A_picture_loaded_again_is_what_it_decodes_to_after_a_release()
    {
        // Starts at 1x1, so the final 3x3 shows that LoadImage replaced the size. Releasing first
        // makes the last check depend on decoding the new picture again.
        var texture = new Texture(1, 1);
        var blue = Enumerable.Range(0, 9).SelectMany(_ => new byte[] { 0, 0, 255, 255 }).ToArray();

        Assert.True(texture.LoadImage(PngEncoder.Encode(blue, 3, 3)));
        Assert.True(texture.ReleasePixels());

        Assert.Equal((3, 3), (texture.width, texture.height));
        Assert.Equal(blue, texture.Pixels);
    }

    private static Texture Decoded(Action<Texture> change)
    {
        var texture = Texture.Decode(PngEncoder.Encode(Red2x2, 2, 2), "red");
        change(texture);
        return texture;
    }
}
