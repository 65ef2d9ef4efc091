using System.Text;

namespace Engine.Rendering.Shaders;

/// <summary>
/// A shader file: GLSL text in two parts, each starting with a line <c>#shader vertex</c> or <c>#shader fragment</c>;
/// an optional first line <c>#name Some/Name</c> names it (else the asset's path without ".glsl"). Loading it makes
/// it findable by that name, so materials naming it draw with it.
/// </summary>
public static class ShaderCodec
{
    public static Shader Decode(string assetName, byte[] payload)
    {
        var text = Encoding.UTF8.GetString(payload).Replace("\r\n", "\n");
        string name = Path.ChangeExtension(assetName, null);
        var parts = new Dictionary<string, StringBuilder>();
        StringBuilder? current = null;
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.Trim();
            if (current is null && trimmed.StartsWith("#name ", StringComparison.Ordinal)) name = trimmed[6..].Trim();
            else if (trimmed.StartsWith("#shader ", StringComparison.Ordinal))
            {
                var stage = trimmed[8..].Trim();
                if (stage is not ("vertex" or "fragment"))
                    throw new InvalidDataException($"Shader '{assetName}': expected '#shader vertex' or '#shader fragment', found '{trimmed}'");
                parts[stage] = current = new StringBuilder();
            }
            else current?.Append(line).Append('\n');
        }
        if (!parts.TryGetValue("vertex", out var vertex) || !parts.TryGetValue("fragment", out var fragment))
            throw new InvalidDataException($"Shader '{assetName}': expected a '#shader vertex' and a '#shader fragment' part, found {(parts.Count == 0 ? "none" : string.Join(" and ", parts.Keys))}");
        var shader = new Shader(name, vertex.ToString(), fragment.ToString());
        Shader.Register(shader);
        return shader;
    }
}
