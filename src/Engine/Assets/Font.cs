namespace Engine.Assets;

/// <summary>
/// A TrueType font file; text widgets rasterise it, reading <see cref="Source"/> in place. A font from memory holds
/// the whole file; one from disk reads only the parts text uses, when it first uses them.
/// </summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] ttf) : this(name, FontSource.FromBytes(ttf)) { }

    public Font(string name, FontSource source)
    {
        this.name = name;
        Source = source ?? throw new ArgumentNullException(nameof(source));
    }

    /// <summary>The font file at <paramref name="path"/>, named after the file. Throws <see cref="IOException"/> when it does not open.</summary>
    public static Font FromFile(string path, string? name = null) =>
        new(name ?? Path.GetFileNameWithoutExtension(path), FontSource.FromFile(path));

    public FontSource Source { get; }

    /// <summary>The file's bytes when the font holds them in managed memory (a bundle's font, one made in code); null for a font read from disk.</summary>
    public byte[]? Data => (Source as MemoryFontSource)?.Bytes;

    /// <summary>What the text renderer built from the font (glyph atlas), kept per font.</summary>
    public object? RasterCache { get; set; }

    /// <summary>The file as checked for the rasteriser when first opened, with the glyphs checked since.</summary>
    internal UI.Fonts.FontValidator.FontFile? CheckedFile { get; set; }

    // The rasteriser may still hold the bytes; only the file is let go, the memory goes with the last reference.
    protected override void OnDestroyed() => Source.Close();
}
