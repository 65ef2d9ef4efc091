using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Video;

/// <summary>One picture of a clip: a texture and the part of it shown (0..1, origin lower-left).</summary>
public readonly record struct VideoFrame(Texture Texture, Rect UV);

/// <summary>
/// A short silent clip: a sequence of pictures (one file per frame, or cells of a sprite sheet) shown at a
/// fixed frame rate. Built on any thread; played on the main thread.
/// </summary>
public sealed class VideoClip : Asset
{
    public const float DefaultFrameRate = 12f;

    private static readonly string[] pictureExtensions = [".png", ".jpg", ".jpeg"];

    public VideoClip(string name, IReadOnlyList<VideoFrame> frames, float frameRate = DefaultFrameRate)
    {
        if (frames.Count == 0) throw new ArgumentException($"Video clip '{name}' has no frames", nameof(frames));
        if (!(frameRate > 0)) throw new ArgumentOutOfRangeException(nameof(frameRate), $"Video clip '{name}': frame rate must be positive, got {frameRate}");
        this.name = name;
        Frames = frames;
        this.frameRate = frameRate;
    }

    public IReadOnlyList<VideoFrame> Frames { get; }
    public float frameRate { get; }
    public int frameCount => Frames.Count;
    /// <summary>Seconds the clip lasts at normal speed.</summary>
    public double length => Frames.Count / (double)frameRate;
    public int width => (int)(Frames[0].Texture.width * Frames[0].UV.width);
    public int height => (int)(Frames[0].Texture.height * Frames[0].UV.height);

    /// <summary>A clip of whole pictures, one a frame.</summary>
    public static VideoClip FromPictures(string name, IEnumerable<Texture> pictures, float frameRate = DefaultFrameRate) =>
        new(name, pictures.Select(t => new VideoFrame(t, new Rect(0, 0, 1, 1))).ToList(), frameRate);

    /// <summary>A clip of the first <paramref name="frameCount"/> cells of a sprite sheet, row by row from the top left.</summary>
    public static VideoClip FromSpriteSheet(string name, Texture sheet, int columns, int rows, int frameCount, float frameRate = DefaultFrameRate)
    {
        if (columns <= 0 || rows <= 0 || frameCount <= 0 || frameCount > columns * rows)
            throw new ArgumentException($"Video clip '{name}': {frameCount} frames do not fit a sheet of {columns} × {rows} cells");
        var frames = new List<VideoFrame>(frameCount);
        float w = 1f / columns, h = 1f / rows;
        for (int i = 0; i < frameCount; i++)
            frames.Add(new VideoFrame(sheet, new Rect(i % columns * w, 1f - (i / columns + 1) * h, w, h)));
        return new VideoClip(name, frames, frameRate);
    }

    /// <summary>A clip of the pictures (PNG or JPEG) in a folder, in the order of their file names.</summary>
    public static VideoClip LoadFolder(string folder, float frameRate = DefaultFrameRate)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var files = Directory.EnumerateFiles(folder)
            .Where(f => pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) throw new InvalidDataException($"Video clip folder '{folder}' holds no PNG or JPEG frames");
        return FromPictures(name, files.Select(f => Texture.Decode(File.ReadAllBytes(f), Path.GetFileName(f))), frameRate);
    }
}
