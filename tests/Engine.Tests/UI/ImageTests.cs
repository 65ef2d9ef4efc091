/*
 * Checks the quads an Image produces for sliced, filled and aspect-preserving sprites. Each test
 * puts one image at the centre (640, 360) of an overlay canvas, then compares the screen bounds
 * and texture coordinates of the quads that the scene returns. A rectangle's x and y are its
 * lower-left corner.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UIScene scene = new();
    private readonly Canvas canvas;

    public ImageTests() => canvas = scene.OverlayCanvas();

    public void Dispose() => scene.Dispose();

    private Image Image(Sprite? sprite, Vector2 size)
    {
        var image = UIScene.Add<Image>(canvas.node, "img", size);
        image.sprite = sprite;
        return image;
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var texture = new Texture(40, 40);
        // Borders of 10 on a 40-pixel sprite: each takes 10 / 40 = 0.25 of the texture.
        var sprite = new Sprite(texture, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var image = Image(sprite, new Vector2(200, 100));
        image.type = ImageType.Sliced;

        var quads = scene.Quads();

        Assert.Equal(9, quads.Count);
        // Quad 0 is the lower-left corner piece, at 640 - 100 = 540 and 360 - 50 = 310; quad 4 is
        // the middle, 200 - 20 by 100 - 20.
        Assert.Equal(new Rect(540, 310, 10, 10), UIScene.Bounds(quads[0].Corners));
        Assert.Equal(new Rect(0, 0, 0.25f, 0.25f), UIScene.Bounds(quads[0].UV));
        Assert.Equal(new Rect(550, 320, 180, 80), UIScene.Bounds(quads[4].Corners));
        image.fillCenter = false;
        Assert.Equal(8, scene.Quads().Count);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 590, 335, 25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 665, 335, 25, 50)]
    [InlineData(FillMethod.Vertical, 0, 590, 335, 100, 12.5f)]
    public void A_filled_image_shows_the_fill_amount_from_its_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        // The full image spans x 590 to 690 and y 335 to 385. A quarter from the right-hand origin
        // therefore starts at 690 - 25 = 665.
        var image = Image(Sprite.Create(new Texture(8, 8)), new Vector2(100, 50));
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;

        var q = Assert.Single(scene.Quads());

        Assert.Equal(new Rect(x, y, w, h), UIScene.Bounds(q.Corners));
        // The texture is cut along with the shape, not squeezed into it; a vertical fill leaves
        // the UV width whole.
        Assert.Equal(method == FillMethod.Horizontal ? 0.25f : 1f, UIScene.Bounds(q.UV).width);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        // A 2:1 sprite in the lower half of its texture: it fits a 100 × 100 box as 100 × 50, and
        // its UV height is 32 / 64.
        var sprite = new Sprite(new Texture(64, 64), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50);
        var image = Image(sprite, new Vector2(100, 100));
        image.preserveAspect = true;

        Assert.Equal(new Rect(590, 335, 100, 50), UIScene.Bounds(Assert.Single(scene.Quads()).Corners));
        Assert.Equal(new Rect(0, 0, 1, 0.5f), UIScene.Bounds(Assert.Single(scene.Quads()).UV));
        image.SetNativeSize();
        // Native size scales pixels by 100 over the sprite's 50 pixels per unit: 64 × 100 / 50 =
        // 128.
        Assert.Equal(new Vector2(128, 64), image.rectTransform.sizeDelta);
    }
}
