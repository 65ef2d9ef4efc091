using Engine.Logging;
using Engine.Rendering.Shaders;
using Raylib_cs;
using Shader = Engine.Rendering.Shaders.Shader;

namespace Engine.Desktop;

/// <summary>
/// GPU programs of engine shaders: compiled on first use (attributes bound to raylib's locations), uniform
/// locations looked up once. A shader that does not compile is logged once and drawn with the default UI
/// shader. Main (GL) thread.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<Shader, Program> programs = new(ReferenceEqualityComparer.Instance);

    public Program Of(Shader shader)
    {
        if (programs.TryGetValue(shader, out var p)) return p;
        var gpu = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (gpu.Id == 0 || gpu.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"DESKTOP: shader '{shader.name}' did not compile or link (see the GL log above); drawing with '{BuiltInShaders.UIName}'");
            p = ReferenceEquals(shader, BuiltInShaders.UI) ? new Program(Rlgl.GetShaderIdDefault(), owned: false) : Of(BuiltInShaders.UI);
        }
        else p = new Program(gpu.Id, owned: true);
        programs[shader] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values.Distinct())
            if (p.Owned) Rlgl.UnloadShaderProgram(p.Id);
        programs.Clear();
    }

    internal sealed class Program(uint id, bool owned)
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public uint Id => id;
        public bool Owned => owned;

        /// <summary>The uniform's location, -1 when the program has none of that name.</summary>
        public int Location(string name)
        {
            if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = Gl.GetUniformLocation(id, name);
            return loc;
        }
    }
}
