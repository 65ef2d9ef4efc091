using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node: each layer runs a state machine whose states play
/// clips, moving between states by transitions whose conditions read the parameters; layers above the first
/// blend over it by their weight, and a transition cross-fades. The animation stage of the frame advances it
/// after the behaviours' update. State and parameter names also go by their integer ids
/// (<see cref="StringToHash"/>). Main thread.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? controller;
    private LayerRuntime[] layers = [];
    private readonly Dictionary<int, Parameter> parameters = new();

    public float speed = 1f;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>The controller played; setting it starts every layer over in its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Rebuild();
        }
    }

    public int layerCount => layers.Length;

    /// <summary>The id of a state or parameter name: the CRC-32 of its UTF-8 bytes.</summary>
    public static int StringToHash(string name)
    {
        name ??= "";
        if (hashes.TryGetValue(name, out int known)) return known;
        int hash = unchecked((int)Crc32.Compute(Encoding.UTF8.GetBytes(name)));
        // Names come from controllers and from scripts: the cache keeps the first few thousand, so that a script
        // naming endless new parameters cannot grow it without bound.
        if (hashes.Count < MaxCachedHashes) hashes.TryAdd(name, hash);
        return hash;
    }

    private const int MaxCachedHashes = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> hashes = new();

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    private void Rebuild()
    {
        parameters.Clear();
        table = new PropertyTable();
        bound.Clear();
        if (controller is null) { layers = []; return; }
        foreach (var p in controller.parameters)
            parameters[StringToHash(p.name)] = new Parameter(p.name, p.type, p.type == AnimatorParameterType.Trigger ? 0f : p.defaultValue);
        layers = controller.layers.Select((l, i) => new LayerRuntime(l, i == 0 ? 1f : l.defaultWeight)).ToArray();
        foreach (var l in layers) if (l.def.defaultState is { } s) l.Enter(s, null, 0f);
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < layers.Length && float.IsFinite(weight)) layers[layer].weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].def.name : "";
    public int GetLayerIndex(string name) => Array.FindIndex(layers, l => l.def.name == name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Length ? layers[layer].current.Info(layers[layer].def.name) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Length && layers[layer].next is { } n ? n.Info(layers[layer].def.name) : default;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Length && layers[layer].next is not null;

    /// <summary>Plays the state at <paramref name="normalizedTime"/> on <paramref name="layer"/> (-1: the first
    /// layer that has it), at once, ending any transition.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateNameHash, layer, out var l, out var state)) return;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        l.Enter(state, null, t * Length(state));
        l.next = null;
    }

    /// <summary>Cross-fades to the state over <paramref name="normalizedDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1) =>
        Fade(StringToHash(stateName), layer, l => normalizedDuration * Length(l.current.state));

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1) => Fade(StringToHash(stateName), layer, _ => seconds);

    private void Fade(int hash, int layer, Func<LayerRuntime, float> duration)
    {
        if (!FindState(hash, layer, out var l, out var state)) return;
        l.StartTransition(state, null, duration(l));
    }

    private bool FindState(int hash, int layer, out LayerRuntime found, out AnimatorState state)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            foreach (var s in layers[i].def.states)
                if (StringToHash(s.name) == hash || StringToHash(layers[i].def.name + "." + s.name) == hash)
                {
                    found = layers[i];
                    state = s;
                    return true;
                }
        }
        found = null!;
        state = null!;
        return false;
    }

    internal static float Length(AnimatorState? s) => s?.clip is { } c ? (c.motion?.length ?? c.length) : 0f;
}
