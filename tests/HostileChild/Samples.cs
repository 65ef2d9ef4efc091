/*
 * Supplies the valid payloads that the sweeps damage, bundle or rebuild. Names lists them, Named
 * turns a name into a kind and its bytes, and Of builds the standard payload of a kind, while Wav
 * and Jpeg make the second forms of sound and picture. References inside the JSON payloads use the
 * path "pic.png", which Resolve answers and under which the bundle sweep stores its picture.
 */
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Rendering;

namespace HostileChild;

/// <summary>Small valid payloads of every kind of bundle asset (two forms of pictures and sounds), and what their references resolve to.</summary>
public static class Samples
{
    /// <summary>Every sample by name: the kind's name, or the kind and the form ("AudioClip.wav").</summary>
    public static IEnumerable<string> Names =>
        Enum.GetValues<BundleAssetKind>().Select(k => k.ToString()).Concat(["AudioClip.wav", "Texture.jpeg"]);

    /// <summary>
    /// Names other than the two special forms must be names of the enum; Enum.Parse throws
    /// ArgumentException for the rest.
    /// </summary>
    public static (BundleAssetKind kind, byte[] payload) Named(string name) => name switch
    {
        "AudioClip.wav" => (BundleAssetKind.AudioClip, Wav()),
        "Texture.jpeg" => (BundleAssetKind.Texture, Jpeg()),
        _ => (Enum.Parse<BundleAssetKind>(name), Of(Enum.Parse<BundleAssetKind>(name))),
    };

    /// <summary>
    /// One instance stands behind all references. It is 8 x 8 like the encoded picture, so the 4 x
    /// 4 sprite and the 4 x 2 skeleton attachment lie within it.
    /// </summary>
    public static readonly Texture Picture = new(8, 8);

    /// <summary>
    /// The comparison is exact, so a path altered by a mutation ends in InvalidDataException, which
    /// the decode sweep counts as a format error.
    /// </summary>
    public static Asset Resolve(string path) => path == "pic.png"
        ? Picture
        : throw new InvalidDataException($"no asset '{path}' in this bundle");

    /// <summary>
    /// A kind added to the enum needs a case here: Names lists it at once, and the bundle sweep,
    /// which asks for every name, would stop at the exception below. The sound and the model are
    /// read from files that must lie beside the program. Payloads are made anew on each call, and
    /// the crafted picture case relies on that when it writes into its array.
    /// </summary>
    public static byte[] Of(BundleAssetKind kind) => kind switch
    {
        BundleAssetKind.Texture => PngEncoder.Encode(new byte[8 * 8 * 4], 8, 8),
        BundleAssetKind.Sprite => Utf8("""{"texture": "pic.png", "rect": [0, 0, 4, 4], "pivot": [0.5, 0.5], "border": [1, 1, 1, 1], "pixelsPerUnit": 100}"""),
        BundleAssetKind.AudioClip => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "tone.ogg")),
        BundleAssetKind.Font => Engine.Tests.Fonts.TinyFont.Build(),
        BundleAssetKind.Material => Utf8("""{"shader": "UI/Default", "colors": {"_Color": [1, 0, 0, 1]}, "floats": {"_Amount": 0.5}, "textures": {"_MainTex": "pic.png"}}"""),
        BundleAssetKind.NodeTemplate => Utf8("""
            {"name": "panel", "layer": 5,
             "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0], "anchoredPosition": [0, 0]},
             "components": [{"type": "Engine.UI.Image", "fields": {"color": [0.1, 0.2, 0.3, 1]}}],
             "children": [{"name": "title", "rect": {"sizeDelta": [200, 40]},
               "components": [{"type": "Engine.UI.Text", "fields": {"text": "hi", "fontSize": 20, "alignment": "MiddleCenter"}}]}]}
            """),
        BundleAssetKind.AnimatorController => Utf8("""
            {"clips": [{"name": "idle", "wrap": "loop", "length": 1, "curves": [{"property": "localPosition.x", "keys": [[0, 0], [1, 0]]}]},
                       {"name": "run", "wrap": "loop", "curves": [{"property": "localPosition.x", "keys": [[0, 0], [1, 10]]}],
                        "events": [{"time": 0.5, "function": "OnStep", "argument": "half"}]}],
             "parameters": [{"name": "go", "type": "trigger"}, {"name": "speed", "type": "float"}],
             "layers": [{"name": "Base Layer", "defaultState": "idle",
               "states": [{"name": "idle", "clip": "idle"}, {"name": "run", "clip": "run"}],
               "transitions": [{"from": "idle", "to": "run", "conditions": [{"parameter": "go", "mode": "if"}], "duration": 0.2},
                               {"from": "any", "to": "idle", "exitTime": 1.5, "duration": 0}]}]}
            """),
        BundleAssetKind.Manifest => Utf8("""{"bundles": {"ui.dat": {"direct": ["common.dat"], "all": ["common.dat", "font.dat"]}}}"""),
        BundleAssetKind.Shader => Utf8("""
            #name UI/HostileTint
            #shader vertex
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #shader fragment
            #version 330
            uniform vec4 _Color;
            out vec4 finalColor;
            void main() { finalColor = _Color; }
            """),
        BundleAssetKind.Model => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "figure.glb")),
        BundleAssetKind.AnimationClip => Utf8("""
            {"wrap": "once", "curves": [
              {"path": "arm", "component": "SpriteRenderer", "property": "color.a", "keys": [[0, 1], [1, 0]]},
              {"path": "arm", "property": "localScale.y", "interpolation": "constant", "keys": [[0, 1], [0.5, 3]]}]}
            """),
        BundleAssetKind.Skeleton => Utf8("""
            {"texture": "pic.png",
             "bones": [{"name": "root"}, {"name": "arm", "parent": "root", "x": 100}],
             "attachments": {"hand": {"rect": [0, 0, 4, 2]}},
             "slots": [{"name": "hand", "bone": "arm", "attachment": "hand"}],
             "animations": {"wave": {"bones": {"root": {"rotate": [[0, 0], [1, 90]]}, "arm": {"translate": [[0, 0, 0], [1, 0, 40]]}},
                                     "slots": {"hand": {"color": [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]]}}}}}
            """),
        BundleAssetKind.Text => Utf8("plain text"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no sample of this kind"),
    };

    // 16-bit mono PCM, a short rising ramp.
    private static byte[] Wav()
    {
        // The result is 172 bytes: 44 of headers and 64 samples of 2 bytes.
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        const int samples = 64, rate = 8000;
        // The u8 literals go out as bare bytes, whereas BinaryWriter would put a length before a
        // string. The size field leaves out the first 8 bytes: 36 + 128 = 164.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // BinaryWriter takes the field width from the argument's type, so the casts to short are
        // part of the layout: format 1 (PCM), one channel, then rate, bytes per second, bytes per
        // sample frame and bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // The last value is 63 x 500 = 31,500, still within a short.
        for (int i = 0; i < samples; i++) w.Write((short)(i * 500));
        w.Flush();
        return s.ToArray();
    }

    /// <summary>
    /// A 16 x 16 picture, encoded at quality 90.
    /// </summary>
    private static byte[] Jpeg()
    {
        var rgba = new byte[16 * 16 * 4];
        // The cast wraps the values around, so the picture is not one flat colour: i = 37 gives
        // 259, stored as 3.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        using var s = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, 90);
        return s.ToArray();
    }

    /// <summary>
    /// GetBytes puts no byte order mark in front, so a payload starts with its first character.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
