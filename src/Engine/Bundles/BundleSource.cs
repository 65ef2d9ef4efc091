/*
 * Gives bundle reading one view of its bytes, held in memory or in an open file, where position 0
 * is the bundle's own first byte. BundleTable.Read takes the header and table through it, and
 * Bundle.ReadAsset later fetches payloads, so the source of an open bundle is kept until
 * Bundle.Unload disposes it.
 */
using Microsoft.Win32.SafeHandles;

namespace Engine.Bundles;

/// <summary>Where a bundle's bytes come from. Reads are positional, so several threads may read at once.</summary>
internal abstract class BundleSource : IDisposable
{
    /// <summary>Bytes of the bundle (a file's length less its prefix).</summary>
    public abstract long Length { get; }

    /// <summary>Fills <paramref name="into"/> from <paramref name="position"/> of the bundle.</summary>
    public abstract void Read(long position, Span<byte> into);

    public byte[] Read(long position, int length)
    {
        // The array starts with arbitrary contents, so a Read override must fill the whole span or
        // throw.
        var bytes = GC.AllocateUninitializedArray<byte>(length);
        Read(position, bytes);
        return bytes;
    }

    public virtual void Dispose() { }
}

internal sealed class MemorySource(ReadOnlyMemory<byte> data) : BundleSource
{
    public override long Length => data.Length;

    public override void Read(long position, Span<byte> into) => data.Span.Slice((int)position, into.Length).CopyTo(into);
}

internal sealed class FileSource : BundleSource
{
    private readonly SafeFileHandle handle;
    private readonly long offset;

    public FileSource(string path, long offset)
    {
        handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        long fileLength = RandomAccess.GetLength(handle);
        if (offset < 0 || offset > fileLength)
        {
            // A constructor that throws leaves the caller no object to dispose, so the handle is
            // closed here.
            handle.Dispose();
            throw new BundleFormatException($"offset {offset} lies beyond the end of the file ({fileLength} bytes)");
        }
        this.offset = offset;
        Length = fileLength - offset;
    }

    public override long Length { get; }

    public override void Read(long position, Span<byte> into)
    {
        // One call may return fewer bytes than asked, so the loop goes on until the span is full.
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(handle, into, offset + position);
            if (n <= 0) throw new BundleFormatException($"file ended at byte {offset + position} (it changed while open)");
            position += n;
            into = into[n..];
        }
    }

    public override void Dispose() => handle.Dispose();
}
