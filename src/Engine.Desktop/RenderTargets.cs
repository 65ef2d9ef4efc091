/*
 * Hands out one framebuffer target per render texture, matched by reference, and owns the GL
 * objects behind it. Of looks the target up and, when it must build one, stores it both in the
 * dictionary and in the texture's BackendHandle. Disposing a target leads back to Release, which
 * drops the dictionary entry and deletes the GL names; Dispose does the same for the targets still
 * listed.
 */
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Framebuffers of render textures: an RGBA colour texture and a depth-and-stencil buffer (masks work inside
/// a render texture too), made on first use, remade when the size changes, freed with the texture.
/// Main (GL) thread.
/// </summary>
internal sealed unsafe class RenderTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);

    public Target Of(RenderTexture texture)
    {
        // A failed lookup leaves t null, while a size mismatch leaves the old target in t: a
        // 256x256 target whose texture is now 512x256 is released below, then rebuilt.
        if (targets.TryGetValue(texture, out var t) && t.Width == texture.width && t.Height == texture.height) return t;
        if (t is not null) Release(texture, t);
        t = Create(texture);
        targets[texture] = t;
        texture.BackendHandle = t;
        return t;
    }

    private Target Create(RenderTexture texture)
    {
        uint color = Gl.Gen(&Gl.GenTextures);
        Gl.BindTexture(Gl.Texture2D, color);
        Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, texture.width, texture.height, 0, Gl.Rgba, Gl.UnsignedByte, null);
        // Only level 0 exists, and GL's default minifying filter expects mipmaps, so without this
        // the texture would be incomplete for sampling.
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.BindTexture(Gl.Texture2D, 0);
        uint depth = Gl.Gen(&Gl.GenRenderbuffers);
        Gl.BindRenderbuffer(Gl.Renderbuffer, depth);
        Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, texture.width, texture.height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        uint fbo = Gl.Gen(&Gl.GenFramebuffers);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, color, 0);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, depth);
        if (Gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete)
            Log.Error($"DESKTOP: render texture {texture.width}x{texture.height} has an incomplete framebuffer");
        // Framebuffer 0 stays bound, not the caller's earlier one, so bind the target after
        // calling Of.
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        return new Target(this, texture, fbo, color, depth);
    }

    private void Release(RenderTexture texture, Target t)
    {
        // The entry guards the deletes: once it is gone, a repeated release does nothing.
        if (!targets.Remove(texture)) return;
        Gl.Delete(&Gl.DeleteFramebuffers, t.Framebuffer);
        Gl.Delete(&Gl.DeleteRenderbuffers, t.DepthStencil);
        Gl.Delete(&Gl.DeleteTextures, t.Color);
    }

    public void Dispose()
    {
        foreach (var (texture, t) in targets.ToArray())
        {
            Release(texture, t);
            if (ReferenceEquals(texture.BackendHandle, t)) texture.BackendHandle = null;
        }
    }

    internal sealed class Target(RenderTargets owner, RenderTexture texture, uint framebuffer, uint color, uint depthStencil) : IDisposable
    {
        public uint Framebuffer => framebuffer;
        public uint Color => color;
        public uint DepthStencil => depthStencil;
        /// <summary>
        /// Copied once at construction, so a later resize of the texture shows up as a difference
        /// in Of.
        /// </summary>
        public int Width { get; } = texture.width;
        public int Height { get; } = texture.height;

        // Runs when the render texture is released or destroyed, on the main thread.
        public void Dispose() => owner.Release(texture, this);
    }
}
