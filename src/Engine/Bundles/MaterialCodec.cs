using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Bundles;

/// <summary>
/// A material is a JSON description: <c>{"shader": "UI/Grey", "colors": {"_Color": [r, g, b, a]},
/// "floats": {"_Amount": 0.5}, "textures": {"_MainTex": "path/of/a/texture/in/the/bundle.png"}}</c>.
/// Colour channels are 0..1; alpha may be left out.
/// </summary>
public static class MaterialCodec
{
    public static Material Decode(string name, byte[] json, Func<string, Asset> resolve)
    {
        var f = JsonFields.Parse(json, $"Material '{name}'");
        var material = new Material(f.String("shader")) { name = name };
        foreach (var (key, value) in f.Members("colors"))
        {
            var c = JsonFields.Numbers(value, 3, 4) ?? throw f.Wrong($"colors.{key}", "an array of 3 or 4 numbers");
            material.SetColor(key, new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
        }
        foreach (var (key, value) in f.Members("floats"))
        {
            if (!(value.IsInt || value.IsLong || value.IsDouble)) throw f.Wrong($"floats.{key}", "a number");
            material.SetFloat(key, (float)value.AsDouble);
        }
        foreach (var (key, value) in f.Members("textures"))
        {
            if (!value.IsString) throw f.Wrong($"textures.{key}", "the path of a texture in the bundle");
            material.SetTexture(key, AssetCodec.Expect<Texture>(resolve, value.ToString(), name));
        }
        return material;
    }
}
