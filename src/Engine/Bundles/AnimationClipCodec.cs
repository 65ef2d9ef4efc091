using Engine.Animation;
using Engine.Json;

namespace Engine.Bundles;

/// <summary>
/// An animation clip is a JSON description:
/// <code>
/// {"name": "walk", "length": 1, "wrap": "loop",
///  "curves": [{"path": "arm", "component": "Node", "property": "localPosition.x", "interpolation": "hermite",
///              "keys": [[0, 0], [0.5, 2, 0, 0], [1, 0]]}],
///  "objects": [{"path": "", "component": "Image", "property": "sprite", "keys": [[0, "walk1"], [0.5, "walk2"]]}],
///  "events": [{"time": 0.5, "function": "OnStep", "argument": "left"}]}
/// </code>
/// A key is [time, value] or [time, value, in tangent, out tangent]; wrap is once, loop, pingpong or clamp.
/// </summary>
public static class AnimationClipCodec
{
    /// <summary>The clip; with <paramref name="resolve"/> (the clip's bundle) the assets named by object keys are
    /// loaded, so that sprite swaps show the sprites.</summary>
    public static AnimationClip Decode(string name, byte[] json, Func<string, Assets.Asset>? resolve = null) =>
        Read(JsonFields.Parse(json, $"Animation clip '{name}'"), name, resolve);

    internal static AnimationClip Read(JsonFields f, string fallbackName, Func<string, Assets.Asset>? resolve = null)
    {
        var wrap = f.String("wrap", f.Bool("loop", false) ? "loop" : "once").ToLowerInvariant() switch
        {
            "once" => ClipWrapMode.Once,
            "loop" => ClipWrapMode.Loop,
            "pingpong" => ClipWrapMode.PingPong,
            "clamp" => ClipWrapMode.ClampForever,
            _ => throw f.Wrong("wrap", "once, loop, pingpong or clamp"),
        };
        var curves = f.Objects("curves").Select(ReadCurve).ToList();
        var objects = f.Objects("objects").Select(o => ReadObjects(o, resolve)).ToList();
        var events = f.Objects("events").Select(e => new ClipEvent(e.Float("time", 0f), e.String("function"), Argument(e))).ToList();
        return new AnimationClip(f.String("name", fallbackName), f.Float("length", 0f), wrap, curves, objects, events);
    }

    private static CurveTarget Target(JsonFields c) => new(c.String("path", ""), c.String("component", "Node"), c.String("property"));

    private static FloatCurve ReadCurve(JsonFields c)
    {
        var mode = c.String("interpolation", "linear").ToLowerInvariant() switch
        {
            "constant" => CurveInterpolation.Constant,
            "linear" => CurveInterpolation.Linear,
            "hermite" => CurveInterpolation.Hermite,
            _ => throw c.Wrong("interpolation", "constant, linear or hermite"),
        };
        var keys = new List<Keyframe>();
        var array = c.Node.Get("keys");
        if (array is null || !array.IsArray) throw c.Wrong("keys", "an array of keys");
        for (int i = 0; i < array.Count; i++)
        {
            var k = JsonFields.Numbers(array[i], 2, 4) ?? throw c.Wrong($"keys[{i}]", "[time, value] or [time, value, in tangent, out tangent]");
            keys.Add(new Keyframe(k[0], k[1], k.Length > 2 ? k[2] : 0f, k.Length > 3 ? k[3] : 0f));
        }
        return new FloatCurve(Target(c), new AnimationCurve(keys, mode));
    }

    private static ObjectCurve ReadObjects(JsonFields c, Func<string, Assets.Asset>? resolve)
    {
        var keys = new List<(float, object?)>();
        var array = c.Node.Get("keys");
        if (array is null || !array.IsArray) throw c.Wrong("keys", "an array of keys");
        for (int i = 0; i < array.Count; i++)
        {
            var k = array[i];
            if (!k.IsArray || k.Count != 2 || !(k[0].IsInt || k[0].IsLong || k[0].IsDouble) || !(k[1].IsString || k[1].IsNone))
                throw c.Wrong($"keys[{i}]", "[time, asset name]");
            object? value = k[1].IsString ? k[1].ToString() : null;
            if (value is string assetName && resolve is not null) value = resolve(assetName);
            keys.Add(((float)k[0].AsDouble, value));
        }
        return new ObjectCurve(Target(c), keys.OrderBy(k => k.Item1).ToList());
    }

    private static object? Argument(JsonFields e)
    {
        var a = e.Node.Get("argument");
        if (a is null || a.IsNone) return null;
        if (a.IsString) return a.ToString();
        if (a.IsInt) return (int)a.AsLong;
        if (a.IsDouble || a.IsLong) return (float)a.AsDouble;
        if (a.IsBoolean) return a.AsBool;
        throw e.Wrong("argument", "a string, a number or true/false");
    }
}
