using Engine.Assets;

namespace Engine.Bundles;

/// <summary>
/// An animator controller is a JSON description:
/// <code>
/// {"clips": [{"name": "idle", "length": 2.5, "loop": true}],
///  "layers": [{"name": "Base Layer", "defaultState": "idle", "states": [{"name": "idle", "clip": "idle", "speed": 1}]}],
///  "parameters": [{"name": "run", "type": "trigger", "default": 0}]}
/// </code>
/// Without "layers" there is one layer with a state per clip, the first clip's state being the default.
/// </summary>
public static class AnimatorControllerCodec
{
    public static AnimatorController Decode(string name, byte[] json)
    {
        var f = JsonFields.Parse(json, $"Animator controller '{name}'");
        var clips = f.Objects("clips").Select(c => new AnimatorClip(c.String("name"), c.Float("length", 0), c.Bool("loop", false))).ToList();
        var layers = f.Has("layers")
            ? f.Objects("layers").Select(l => ReadLayer(l, clips)).ToList()
            : [DefaultLayer(clips)];
        var parameters = f.Objects("parameters").Select(ReadParameter).ToList();
        return new AnimatorController(name, clips, layers, parameters);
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
        return new AnimatorLayer(l.String("name"), states, defaultState);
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
