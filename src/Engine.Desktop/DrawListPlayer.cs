using Engine.Assets;
using Engine.Rendering;
using Engine.Rendering.Shaders;
using Raylib_cs;
using BlendMode = Engine.Rendering.BlendMode;
using Material = Engine.Assets.Material;
using Shader = Engine.Rendering.Shaders.Shader;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Desktop;

/// <summary>
/// Replays a draw list with OpenGL: the frame's vertices uploaded once, then each step in order — target
/// switches, clears, one draw call per batch with its texture, material, blend, scissor and stencil state,
/// and 3D meshes. Leaves the GL state as raylib expects it. Main (GL) thread.
/// </summary>
internal sealed unsafe partial class DrawListPlayer : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly RenderTargets targets = new();
    private readonly ShaderCache shaders = new();
    private readonly GpuBuffers buffers = new();
    private int targetWidth, targetHeight;
    // The whole frame being played, for the texture cache's question made once here rather than a closure a frame.
    private DrawList? frame;
    private readonly Func<IReadOnlySet<EngineTexture>> frameTextureSet;

    public DrawListPlayer() => frameTextureSet = () => TexturesOf(frame!);

    public RenderTargets Targets => targets;

    /// <summary>Draws <paramref name="list"/>; a <paramref name="wholeFrame"/> (not a single camera's) may release undrawn textures.</summary>
    public void Play(DrawList list, bool wholeFrame = false)
    {
        if (wholeFrame)
        {
            frame = list;
            textures.BeginFrame(frameTextureSet);
        }
        Rlgl.DrawRenderBatchActive(); // raylib's own pending drawing goes first
        buffers.Upload(list.Vertices, list.Indices);
        Gl.Disable(Gl.CullFace);
        Gl.Disable(Gl.DepthTest);
        Gl.Enable(Gl.Blend);
        applied = null;
        // Indexed walks here and below: the lists' interface would box an enumerator every frame.
        var steps = list.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Kind != DrawStepKind.Batch) applied = null;
            switch (step.Kind)
            {
                case DrawStepKind.Target: BeginTarget(list.Targets[step.Index]); break;
                case DrawStepKind.Clear: Clear(list.Clears[step.Index]); break;
                case DrawStepKind.Batch: Draw(list.Batches[step.Index]); break;
                case DrawStepKind.Mesh: DrawMesh(list.Meshes[step.Index]); buffers.Bind(); break;
            }
        }
        Restore();
        meshes.Sweep();
        if (!wholeFrame) return;
        textures.EndFrame();
        frame = null;
    }

    private readonly HashSet<EngineTexture> frameTextures = new(ReferenceEqualityComparer.Instance);

    // Every texture the list binds: the batches' and the materials' of batches and meshes.
    private HashSet<EngineTexture> TexturesOf(DrawList list)
    {
        frameTextures.Clear();
        var batches = list.Batches;
        for (int i = 0; i < batches.Count; i++) Add(batches[i].State.Texture, batches[i].State.Material);
        var meshSteps = list.Meshes;
        for (int i = 0; i < meshSteps.Count; i++) Add(null, meshSteps[i].Material);
        return frameTextures;

        void Add(EngineTexture? texture, Material? material)
        {
            if (texture is not null) frameTextures.Add(texture);
            if (material is null) return;
            foreach (var t in material.Textures.Values)
                if (t is not null) frameTextures.Add(t);
        }
    }

    /// <summary>Binds a render texture's framebuffer (null: the screen) for drawing or reading.</summary>
    public void BindTarget(RenderTexture? target, int width, int height)
    {
        Gl.BindFramebuffer(Gl.Framebuffer, target is null ? 0 : targets.Of(target).Framebuffer);
        Gl.Viewport(0, 0, width, height);
        targetWidth = width;
        targetHeight = height;
    }

    private void BeginTarget(TargetStep t) => BindTarget(t.Target, t.Width, t.Height);

    private static void Clear(ClearStep c)
    {
        Gl.Enable(Gl.ScissorTest);
        Gl.Scissor((int)c.Area.x, (int)c.Area.y, (int)MathF.Ceiling(c.Area.width), (int)MathF.Ceiling(c.Area.height));
        Gl.ColorMask(1, 1, 1, 1);
        Gl.DepthMask(1);
        Gl.StencilMask(0xFF);
        Gl.ClearColor(c.Color.r, c.Color.g, c.Color.b, c.Color.a);
        Gl.ClearDepth(1.0);
        Gl.ClearStencil(0);
        uint bits = (c.ClearColor ? Gl.ColorBufferBit : 0) | (c.ClearDepth ? Gl.DepthBufferBit | Gl.StencilBufferBit : 0);
        if (bits != 0) Gl.Clear(bits);
        Gl.Disable(Gl.ScissorTest);
    }

    private void Draw(Batch batch)
    {
        var s = batch.State;
        // Only what differs from the batch before is set again: batches split by clip alone keep their program.
        var last = applied;
        if (last is not { } l || l.Clip != s.Clip || l.Stencil != s.Stencil || l.ColorWrite != s.ColorWrite) ApplyClip(s);
        if (last is not { } b || b.Blend != s.Blend) ApplyBlend(s.Blend);
        if (last is not { } m || !ReferenceEquals(m.Material, s.Material) || !ReferenceEquals(m.Texture, s.Texture))
        {
            var program = UseMaterial(s.Material, s.Material?.shader ?? BuiltInShaders.UI, s.Texture);
            Gl.Uniform2f(program.Location("targetSize"), targetWidth, targetHeight);
        }
        applied = s;
        Gl.DrawElements(Gl.Triangles, batch.IndexCount, Gl.UnsignedInt, batch.IndexStart * sizeof(int));
    }

    // The state of the last batch drawn; null once anything else has touched the GL state.
    private DrawState? applied;

    private static void ApplyClip(in DrawState s)
    {
        if (s.Clip.Scissor is { } r)
        {
            Gl.Enable(Gl.ScissorTest);
            Gl.Scissor((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
        else Gl.Disable(Gl.ScissorTest);

        if (s.Clip.StencilRef == 0 && s.Stencil == StencilWrite.None) Gl.Disable(Gl.StencilTest);
        else
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilMask(0xFF);
            Gl.StencilFunc(Gl.Equal, s.Clip.StencilRef, 0xFF);
            uint pass = s.Stencil switch { StencilWrite.Increment => Gl.Incr, StencilWrite.Decrement => Gl.Decr, _ => Gl.Keep };
            Gl.StencilOp(Gl.Keep, Gl.Keep, pass);
        }
        byte c = s.ColorWrite ? (byte)1 : (byte)0;
        Gl.ColorMask(c, c, c, c);
    }

    private static void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Opaque: Gl.Disable(Gl.Blend); break;
            case BlendMode.Additive: Gl.Enable(Gl.Blend); Gl.BlendFunc(Gl.SrcAlpha, Gl.One); break;
            default: Gl.Enable(Gl.Blend); Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha); break;
        }
    }

    /// <summary>Binds the shader, the draw's texture on unit 0 and the material's properties by name.</summary>
    private ShaderCache.Program UseMaterial(Material? material, Shader shader, EngineTexture? texture)
    {
        var program = shaders.Of(shader);
        Gl.UseProgram(program.Id);
        BindTexture(program, 0, "texture0", texture, "uvFlipY");
        Gl.Uniform4f(program.Location("_Color"), 1, 1, 1, 1);
        if (material is null) return program;
        foreach (var (name, c) in material.Colors) Gl.Uniform4f(program.Location(name), c.r, c.g, c.b, c.a);
        foreach (var (name, v) in material.Vectors) Gl.Uniform4f(program.Location(name), v.X, v.Y, v.Z, v.W);
        foreach (var (name, f) in material.Floats) Gl.Uniform1f(program.Location(name), f);
        int unit = 1;
        foreach (var (name, t) in material.Textures) BindTexture(program, unit++, name, t, null);
        return program;
    }

    private void BindTexture(ShaderCache.Program program, int unit, string name, EngineTexture? texture, string? flipName)
    {
        uint id = texture is RenderTexture rt ? targets.Of(rt).Color : textures.IdOf(texture);
        Gl.ActiveTexture(Gl.Texture0 + (uint)unit);
        Gl.BindTexture(Gl.Texture2D, id);
        Gl.Uniform1i(program.Location(name), unit);
        // Pictures are stored top row first; what a framebuffer holds starts at the bottom.
        if (flipName is not null) Gl.Uniform1f(program.Location(flipName), texture is RenderTexture ? 0f : 1f);
        if (unit != 0) Gl.ActiveTexture(Gl.Texture0);
    }

    /// <summary>Hands the GL state back to raylib: screen framebuffer, full viewport, no clipping, its blending.</summary>
    public void Restore()
    {
        Gl.BindVertexArray(0);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Gl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Gl.Disable(Gl.ScissorTest);
        Gl.Disable(Gl.StencilTest);
        Gl.Disable(Gl.DepthTest);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.DepthMask(1);
        Gl.Enable(Gl.Blend);
        Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.ActiveTexture(Gl.Texture0);
        Gl.UseProgram(Rlgl.GetShaderIdDefault());
    }

    public void Dispose()
    {
        meshes.Dispose();
        buffers.Dispose();
        shaders.Dispose();
        targets.Dispose();
        textures.Dispose();
    }
}
