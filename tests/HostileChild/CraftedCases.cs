/*
 * Builds one named oversized or endless payload and sends it through the same decode-and-use path
 * as the random sweep, DecodeSweep.Decode. Picture and model cases start from a valid sample and
 * change a few fields, so that the decoder gets as far as the claimed size or link; the others are
 * written out as JSON text. The outcome goes to stdout as one line.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace HostileChild;

/// <summary>
/// Payloads built to ask for too much: sizes that would allocate gigabytes, hierarchies without end, lists
/// long enough to expose quadratic work, transitions that could loop within one frame.
/// </summary>
internal static class CraftedCases
{
    /// <summary>
    /// An unknown case name throws in Build, before a host exists. The exit code is 0 even after a
    /// fault: the printed line carries the result.
    /// </summary>
    public static int Run(string caseName)
    {
        var (kind, payload) = Build(caseName);
        using var host = new HeadlessHost(0.02f);
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        // Written before the decode, so the case is still named if the process dies in it.
        Console.Error.WriteLine($"calling {caseName}");
        var failure = DecodeSweep.Decode(host, canvas, kind, payload);
        Console.WriteLine(failure switch
        {
            null => "decoded",
            "" => "format error",
            _ => $"FAULT {caseName}: {failure}",
        });
        return 0;
    }

    /// <summary>
    /// Sizes are claimed, not supplied: the accessor asks for 2,147,483,647 entries while the
    /// binary data stays small. In the controller both clips have a single key at time 0, and a and
    /// b lead to each other with no exit time or duration.
    /// </summary>
    private static (BundleAssetKind, byte[]) Build(string caseName) => caseName switch
    {
        "picture-100000x100000" => (BundleAssetKind.Texture, Picture(100_000, 100_000)),
        "model-2^31-indices" => (BundleAssetKind.Model, Model(gltf => gltf["accessors"]![4]!["count"] = int.MaxValue)),
        "model-node-cycle" => (BundleAssetKind.Model, Model(gltf => gltf["nodes"]![2]!["children"] = new JsonArray(1))),
        "template-10000-deep" => (BundleAssetKind.NodeTemplate, Utf8(string.Concat(Enumerable.Repeat("""{"name": "n", "children": [""", 10_000))
            + """{"name": "leaf"}""" + string.Concat(Enumerable.Repeat("]}", 10_000)))),
        "skeleton-100000-bone-chain" => (BundleAssetKind.Skeleton, BoneChain(100_000)),
        "controller-zero-time-loop" => (BundleAssetKind.AnimatorController, Utf8("""
            {"clips": [{"name": "a", "curves": [{"property": "localPosition.x", "keys": [[0, 0]]}]},
                       {"name": "b", "curves": [{"property": "localPosition.x", "keys": [[0, 1]]}]}],
             "layers": [{"name": "Base Layer", "defaultState": "a",
               "states": [{"name": "a", "clip": "a"}, {"name": "b", "clip": "b"}],
               "transitions": [{"from": "a", "to": "b", "exitTime": 0, "duration": 0},
                               {"from": "b", "to": "a", "exitTime": 0, "duration": 0},
                               {"from": "any", "to": "a", "duration": 0}]}]}
            """)),
        _ => throw new ArgumentException($"no crafted case \"{caseName}\"", nameof(caseName)),
    };

    // The sample picture with its header's size replaced; the decoder ignores the header's checksum.
    private static byte[] Picture(int width, int height)
    {
        var png = Samples.Of(BundleAssetKind.Texture);
        // A PNG has an 8-byte signature, then the header chunk's length and type, which puts the
        // big-endian width at byte 16 and height at 20.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    // The sample model with its JSON chunk edited; the binary chunk stays as it is.
    private static byte[] Model(Action<JsonNode> edit)
    {
        var glb = Samples.Of(BundleAssetKind.Model);
        // A GLB has a 12-byte header with the total length at 8, then the JSON chunk's length at
        // 12 and type at 16; its text starts at 20.
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        var gltf = JsonNode.Parse(glb.AsSpan(20, jsonLength))!;
        edit(gltf);
        var json = Encoding.UTF8.GetBytes(gltf.ToJsonString());
        // Chunks must end on a 4-byte boundary, and spaces are harmless in JSON: 101 bytes get 3
        // spaces, 100 get none.
        json = [.. json, .. Enumerable.Repeat((byte)' ', (4 - json.Length % 4) % 4)];
        var rest = glb.AsSpan(20 + jsonLength);
        var result = new byte[20 + json.Length + rest.Length];
        glb.AsSpan(0, 20).CopyTo(result);
        // Both lengths are rewritten after padding; the copied 20 bytes still hold the old ones,
        // and a reader would look for the binary chunk in the wrong place.
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(8), result.Length);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(12), json.Length);
        json.CopyTo(result, 20);
        rest.CopyTo(result.AsSpan(20 + json.Length));
        return result;
    }

    /// <summary>
    /// Bone i hangs from bone i - 1, and the slot sits on the last one, so placing it depends on
    /// the whole chain.
    /// </summary>
    private static byte[] BoneChain(int length)
    {
        var bones = new StringBuilder("""{"name": "b0"}""");
        for (int i = 1; i < length; i++) bones.Append($$""", {"name": "b{{i}}", "parent": "b{{i - 1}}", "x": 1}""");
        return Utf8($$$"""
            {"texture": "pic.png", "bones": [{{{bones}}}],
             "attachments": {"a": {"rect": [0, 0, 2, 2]}}, "slots": [{"name": "s", "bone": "b{{{length - 1}}}", "attachment": "a"}]}
            """);
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
