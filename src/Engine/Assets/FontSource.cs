namespace Engine.Assets;

/// <summary>
/// The bytes of a font file where the rasteriser reads them in place: a fixed address and length for the font's
/// life. A source may hold only some of the bytes; <see cref="Fetch"/> brings a range in before it is read, and
/// bytes once fetched never change. Fetches on any thread.
/// </summary>
public abstract unsafe class FontSource
{
    /// <summary>The first byte of the file.</summary>
    public abstract byte* Pointer { get; }

    /// <summary>The file's length in bytes.</summary>
    public abstract long Length { get; }

    /// <summary>Makes <paramref name="length"/> bytes from <paramref name="start"/> readable at <see cref="Pointer"/>; false when they cannot be had.</summary>
    public abstract bool Fetch(long start, long length);

    /// <summary>Gives up what the source keeps open (its file); bytes already fetched stay readable.</summary>
    public virtual void Close() { }

    /// <summary>A font file already in managed memory (a bundle's payload, a font made in code).</summary>
    public static FontSource FromBytes(byte[] data) => new MemoryFontSource(data);

    /// <summary>A font file on disk, read part by part as text needs it. Throws <see cref="IOException"/> when it does not open.</summary>
    public static FontSource FromFile(string path) => new FileFontSource(path);
}
