using System.Runtime.CompilerServices;
using Engine.Logging;
using Raylib_cs;
using Engine.Assets;
using EngineTexture = Engine.Assets.Texture;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's version changes,
/// released when the texture is destroyed or the cache is disposed. Once uploaded, a texture that can decode its
/// pixels again drops them: the driver holds the copy that is drawn. A frame that uploads a new texture first
/// releases the copies of textures it does not draw (see <see cref="BeginFrame"/>). Main (GL) thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Textures released once as undrawn, without keeping them alive.
    private readonly ConditionalWeakTable<EngineTexture, object> released = new();
    private static readonly object Released = new();
    private Func<IReadOnlySet<EngineTexture>>? frameTextures;

    /// <summary>
    /// Starts a whole frame: <paramref name="drawn"/> gives the textures it binds, asked for only if it uploads a
    /// new one. A new texture is most often a new screen's picture, so the old screen's pictures leave the driver
    /// before it arrives rather than after, and both are never held at once. A texture released that way and
    /// drawn again is kept from then on: pictures shown in turn are not decoded over and over.
    /// </summary>
    public void BeginFrame(Func<IReadOnlySet<EngineTexture>> drawn) => frameTextures = drawn;

    /// <summary>Ends the whole frame: uploads outside it (a single camera's drawing) release nothing.</summary>
    public void EndFrame() => frameTextures = null;

    /// <summary>The GPU texture id for <paramref name="texture"/>; 0 (plain colour) for none or a destroyed one.</summary>
    public uint IdOf(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return Rlgl.GetTextureIdDefault();
        if (entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu.Id;
        if (entry is null)
        {
            ReleaseUndrawn();
            entry = new Entry(this, texture, Upload(texture)) { Kept = released.TryGetValue(texture, out _) };
            entries[texture] = entry;
            texture.BackendHandle = entry;
        }
        else Refresh(entry, texture);
        texture.ReleasePixels();
        return entry.Gpu.Id;
    }

    private static unsafe Texture2D Upload(EngineTexture t)
    {
        Texture2D gpu;
        fixed (byte* data = t.PixelData)
        {
            var format = t.format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            var image = new Image { Data = data, Width = t.width, Height = t.height, Mipmaps = 1, Format = format };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0) Log.Error($"DESKTOP: texture '{t.name}' ({t.width}x{t.height}) could not be uploaded");
        else if (t.format == TextureFormat.Alpha8) Gl.SampleAsCoverage(gpu.Id);
        Raylib.SetTextureFilter(gpu, t.filterMode == Assets.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.wrapMode == Assets.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private static unsafe void Refresh(Entry entry, EngineTexture t)
    {
        if (entry.Gpu.Width == t.width && entry.Gpu.Height == t.height)
        {
            fixed (byte* data = t.PixelData) Raylib.UpdateTexture(entry.Gpu, data);
        }
        else
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(t);
        }
        entry.Version = t.Version;
    }

    private void ReleaseUndrawn()
    {
        if (frameTextures is not { } drawnNow) return;
        frameTextures = null; // once a frame
        var drawn = drawnNow();
        foreach (var (t, entry) in entries.ToArray())
        {
            if (entry.Kept || drawn.Contains(t)) continue;
            Forget(t, entry);
            released.AddOrUpdate(t, Released);
        }
    }

    private void Forget(EngineTexture t, Entry entry)
    {
        Release(t, entry);
        if (ReferenceEquals(t.BackendHandle, entry)) t.BackendHandle = null;
    }

    private void Release(EngineTexture t, Entry entry)
    {
        if (entries.Remove(t)) Raylib.UnloadTexture(entry.Gpu);
    }

    public void Dispose()
    {
        foreach (var (t, entry) in entries.ToArray()) Forget(t, entry);
    }

    private sealed class Entry(TextureCache cache, EngineTexture texture, Texture2D gpu) : IDisposable
    {
        public Texture2D Gpu { get; set; } = gpu;
        public int Version { get; set; } = texture.Version;
        /// <summary>Not released when undrawn: it came back after being released once.</summary>
        public bool Kept { get; init; }

        // Runs when the engine texture is destroyed, on the main thread.
        public void Dispose() => cache.Release(texture, this);
    }
}
