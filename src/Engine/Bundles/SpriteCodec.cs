using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Bundles;

/// <summary>
/// A sprite is a JSON description over a texture of the same bundle:
/// <c>{"texture": "icons.png", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t], "pixelsPerUnit": 100}</c>.
/// Rectangles are in texture pixels from the lower-left corner; all but "texture" may be left out (the whole texture,
/// centred pivot, no border, 100 pixels per unit).
/// </summary>
public static class SpriteCodec
{
    public static Sprite Decode(string name, byte[] json, Func<string, Asset> resolve)
    {
        var f = JsonFields.Parse(json, $"Sprite '{name}'");
        string texturePath = f.String("texture");
        var texture = AssetCodec.Expect<Texture>(resolve, texturePath, name);
        var r = f.Floats("rect", 4, 4) ?? [0, 0, texture.width, texture.height];
        if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > texture.width || r[1] + r[3] > texture.height)
            throw f.Wrong("rect", $"inside the {texture.width}x{texture.height} texture with a positive size");
        var p = f.Floats("pivot", 2, 2) ?? [0.5f, 0.5f];
        var b = f.Floats("border", 4, 4) ?? [0, 0, 0, 0];
        float ppu = f.Float("pixelsPerUnit", 100f);
        if (ppu <= 0) throw f.Wrong("pixelsPerUnit", "positive");
        return new Sprite(texture, new Rect(r[0], r[1], r[2], r[3]), new Vector2(p[0], p[1]), ppu, new Vector4(b[0], b[1], b[2], b[3]))
        {
            name = name,
        };
    }
}
