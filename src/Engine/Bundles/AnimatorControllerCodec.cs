using Engine.Assets;

namespace Engine.Bundles;

/// <summary>
/// An animator controller is a JSON description:
/// <code>
/// {"clips": [{"name": "idle", "length": 2.5, "loop": true}],
///  "layers": [{"name": "Base Layer", "defaultState": "idle", "states": [{"name": "idle", "clip": "idle", "speed": 1}]}],
///  "parameters": [{"name": "run", "type": "trigger", "default": 0}]}
/// </code>
/// Without "layers" there is one layer with a state per clip, the first clip's state being the default. A layer
/// may have a "weight" and "transitions": [{"from": "idle" (or "any"), "to": "run", "conditions":
/// [{"parameter": "run", "mode": "if"}], "exitTime": 0.9, "duration": 0.25, "fixedDuration": true}]; a
/// transition without "exitTime" fires as soon as its conditions hold. A clip may carry its motion inline
/// (see <see cref="AnimationClipCodec"/>) or take it from a model of the same bundle:
/// <c>{"name": "wave", "model": "figure.glb", "animation": "wave", "loop": true}</c>.
/// </summary>
public static class AnimatorControllerCodec
{
    public static AnimatorController Decode(string name, byte[] json, Func<string, Asset>? resolve = null)
    {
        var f = JsonFields.Parse(json, $"Animator controller '{name}'");
        var clips = f.Objects("clips").Select(c => ReadClip(c, name, resolve)).ToList();
        var layers = f.Has("layers")
            ? f.Objects("layers").Select(l => ReadLayer(l, clips)).ToList()
            : [DefaultLayer(clips)];
        var parameters = f.Objects("parameters").Select(ReadParameter).ToList();
        return new AnimatorController(name, clips, layers, parameters);
    }

    /// <summary>A clip with "curves", "objects" or "events" carries its motion (see <see cref="AnimationClipCodec"/>);
    /// one with "model" takes the animation of a model of the same bundle ("animation", or its own name).</summary>
    private static AnimatorClip ReadClip(JsonFields c, string owner, Func<string, Asset>? resolve)
    {
        bool moves = c.Has("curves") || c.Has("objects") || c.Has("events");
        var motion = moves ? AnimationClipCodec.Read(c, c.String("name"), resolve) : null;
        if (c.Has("model"))
        {
            if (resolve is null) throw new InvalidDataException($"Animator controller '{owner}' takes a clip from a model, which needs the controller's bundle");
            var model = AssetCodec.Expect<Rendering.Models.ModelAsset>(resolve, c.String("model"), owner);
            string animation = c.String("animation", c.String("name"));
            motion = model.clips.FirstOrDefault(x => x.name == animation)
                ?? throw c.Wrong("animation", $"the name of one of the animations of '{c.String("model")}' ({string.Join(", ", model.clips.Select(x => x.name))})");
        }
        bool loop = motion?.isLooping ?? c.Bool("loop", false);
        return new AnimatorClip(c.String("name"), motion?.length ?? c.Float("length", 0), loop) { motion = motion };
    }

    private static AnimatorLayer DefaultLayer(List<AnimatorClip> clips)
    {
        var states = clips.Select(c => new AnimatorState(c.name, c, 1f)).ToList();
        return new AnimatorLayer("Base Layer", states, states.FirstOrDefault());
    }

    private static AnimatorLayer ReadLayer(JsonFields l, List<AnimatorClip> clips)
    {
        var states = l.Objects("states").Select(s =>
        {
            string clipName = s.String("clip", "");
            var clip = clipName.Length == 0 ? null
                : clips.Find(c => c.name == clipName) ?? throw s.Wrong("clip", "the name of one of the controller's clips");
            return new AnimatorState(s.String("name"), clip, s.Float("speed", 1f));
        }).ToList();
        string defaultName = l.String("defaultState", states.FirstOrDefault()?.name ?? "");
        var defaultState = states.Find(s => s.name == defaultName);
        if (defaultState is null && states.Count > 0) throw l.Wrong("defaultState", "the name of one of the layer's states");
        var transitions = l.Objects("transitions").Select(t => ReadTransition(t, states)).ToList();
        return new AnimatorLayer(l.String("name"), states, defaultState) { defaultWeight = l.Float("weight", 1f), transitions = transitions };
    }

    private static AnimatorTransition ReadTransition(JsonFields t, List<AnimatorState> states)
    {
        string from = t.String("from", "any");
        string to = t.String("to");
        if (from != "any" && !states.Exists(s => s.name == from)) throw t.Wrong("from", "\"any\" or the name of one of the layer's states");
        if (!states.Exists(s => s.name == to)) throw t.Wrong("to", "the name of one of the layer's states");
        var conditions = t.Objects("conditions").Select(c => new AnimatorCondition(c.String("parameter"), c.String("mode", "if").ToLowerInvariant() switch
        {
            "if" => AnimatorConditionMode.If,
            "ifnot" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notequal" => AnimatorConditionMode.NotEqual,
            _ => throw c.Wrong("mode", "if, ifNot, greater, less, equals or notEqual"),
        }, c.Float("threshold", 0f))).ToList();
        bool exit = t.Has("exitTime");
        return new AnimatorTransition(from == "any" ? null : from, to, conditions, exit, t.Float("exitTime", 0f),
            Math.Max(0f, t.Float("duration", 0.25f)), t.Bool("fixedDuration", true));
    }

    private static AnimatorParameter ReadParameter(JsonFields p)
    {
        var type = p.String("type").ToLowerInvariant() switch
        {
            "float" => AnimatorParameterType.Float,
            "int" => AnimatorParameterType.Int,
            "bool" => AnimatorParameterType.Bool,
            "trigger" => AnimatorParameterType.Trigger,
            _ => throw p.Wrong("type", "float, int, bool or trigger"),
        };
        return new AnimatorParameter(p.String("name"), type, p.Float("default", 0));
    }
}
