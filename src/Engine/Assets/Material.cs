/*
 * Stores shader inputs in one dictionary per value type, so the same key can exist in several of
 * them at once. Getters return a default for a missing key without adding it, and setters add or
 * overwrite. The shader is resolved on each read from a held reference first and the name second.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering.Shaders;

namespace Engine.Assets;

/// <summary>A shader name with named colours, floats and textures.</summary>
public sealed class Material : Asset
{
    public Material(string shaderName) { this.shaderName = shaderName; name = shaderName; }

    public Material(Shader shader) : this(shader.name) => shaderValue = shader;

    /// <summary>
    /// Entries go into this material's own dictionaries, so later sets on one do not reach the
    /// other; the textures and the shader themselves are shared.
    /// </summary>
    public Material(Material other)
    {
        shaderName = other.shaderName;
        name = other.name;
        foreach (var kv in other.Colors) Colors[kv.Key] = kv.Value;
        foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        shaderValue = other.shaderValue;
    }

    private Shader? shaderValue;

    /// <summary>The shader drawn with: set, or found by <see cref="shaderName"/>; the default UI shader when none is found.</summary>
    public Shader shader
    {
        // A destroyed shader is passed over in favour of a lookup by name. The result is not
        // stored, so the next read looks again.
        get => shaderValue is { IsDestroyed: false } s ? s : Shader.Find(shaderName) ?? BuiltInShaders.UI;
        // The name follows the shader, so the lookup still has a key once that shader is
        // destroyed.
        set { shaderValue = value; shaderName = value.name; }
    }

    /// <summary>
    /// Decides the shader only while no live one is held.
    /// </summary>
    public string shaderName { get; set; }
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Texture?> Textures { get; } = new();
    public Dictionary<string, Vector4> Vectors { get; } = new();

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string key) => Colors.TryGetValue(key, out var c) ? c : Color.white;
    public void SetColor(string key, Color c) => Colors[key] = c;
    public float GetFloat(string key) => Floats.TryGetValue(key, out var f) ? f : 0f;
    public void SetFloat(string key, float v) => Floats[key] = v;
    public Texture? GetTexture(string key) => Textures.TryGetValue(key, out var t) ? t : null;
    public void SetTexture(string key, Texture? t) => Textures[key] = t;
    public Vector4 GetVector(string key) => Vectors.TryGetValue(key, out var v) ? v : Vector4.Zero;
    public void SetVector(string key, Vector4 v) => Vectors[key] = v;
    /// <summary>
    /// A texture key set to null still counts as present, which GetTexture alone cannot tell from a
    /// missing one.
    /// </summary>
    public bool HasProperty(string key) =>
        Colors.ContainsKey(key) || Floats.ContainsKey(key) || Textures.ContainsKey(key) || Vectors.ContainsKey(key);
}
