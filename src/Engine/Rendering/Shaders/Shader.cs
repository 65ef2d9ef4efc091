using System.Collections.Concurrent;
using Engine.Assets;

namespace Engine.Rendering.Shaders;

/// <summary>
/// A GLSL program as data: vertex and fragment sources (GLSL 330), found by name. The desktop backend compiles
/// it on first use; the headless host keeps it as it is. What a shader may use is written in <see cref="BuiltInShaders"/>.
/// Main thread.
/// </summary>
public sealed class Shader : Asset
{
    private static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource) =>
        (this.name, VertexSource, FragmentSource) = (name, vertexSource, fragmentSource);

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The shader last made known under <paramref name="shaderName"/>, a built-in one, or null.</summary>
    public static Shader? Find(string shaderName) =>
        byName.TryGetValue(shaderName, out var s) && !s.IsDestroyed ? s : BuiltInShaders.Find(shaderName);

    /// <summary>Makes the shader findable by its name (a bundle's shaders are, once loaded).</summary>
    public static void Register(Shader shader) => byName[shader.name] = shader;
}
