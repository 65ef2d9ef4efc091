namespace Engine.Assets;

/// <summary>A TrueType font file in memory; text widgets rasterise it, reading <see cref="Data"/> in place (its bytes do not change once text has used it).</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] ttf)
    {
        this.name = name;
        Data = ttf ?? throw new ArgumentNullException(nameof(ttf));
    }

    public byte[] Data { get; }

    /// <summary>What the text renderer built from the font (glyph atlas), kept per font.</summary>
    public object? RasterCache { get; set; }
}
