/*
 * Checks the shader text format through its two ways in: a bundle built in memory, whose shader
 * must keep its name and both sources and be found by materials, and the codec called directly on
 * text that lacks a part.
 */
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Rendering.Shaders;

namespace Engine.Tests.Rendering;

public sealed class ShaderCodecTests
{
    private const string Grey = """
        #name UI/TestGrey
        #shader vertex
        #version 330
        void main() { gl_Position = vec4(0.0); }
        #shader fragment
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.5); }
        """;

    [Fact]
    public void A_shader_from_a_bundle_keeps_both_sources_and_materials_naming_it_draw_with_it()
    {
        var bundle = new BundleWriter().Add("shaders/grey.glsl", BundleAssetKind.Shader, Encoding.UTF8.GetBytes(Grey)).ToArray();

        var shader = Assert.IsType<Shader>(Bundle.LoadFromMemory(bundle)!.LoadAsset("shaders/grey.glsl"));

        Assert.Equal("UI/TestGrey", shader.name);
        // The #name and #shader lines are markers, not source: the vertex text begins at its own
        // #version line.
        Assert.StartsWith("#version 330\nvoid main() { gl_Position", shader.VertexSource);
        Assert.Contains("vec4(0.5)", shader.FragmentSource);
        Assert.Same(shader, new Material("UI/TestGrey").shader);
        // A name that no shader carries falls back to the built-in UI shader, so making the
        // material does not fail.
        Assert.Same(BuiltInShaders.UI, new Material("No/Such").shader);
    }

    [Theory]
    [InlineData("#shader vertex\nvoid main() {}\n", "found vertex")]
    [InlineData("#shader geometry\n", "found '#shader geometry'")]
    [InlineData("void main() {}", "found none")]
    public void A_shader_without_both_parts_says_what_it_found(string text, string found)
    {
        var e = Assert.Throws<InvalidDataException>(() => ShaderCodec.Decode("bad.glsl", Encoding.UTF8.GetBytes(text)));
        Assert.Contains(found, e.Message);
    }
}
