using System.Collections;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// A font file on disk behind a zero-filled native block of the file's size: pages are read in when first fetched,
/// and the pages never fetched cost no memory. The file stays open for the font's life; a file that shrinks or
/// fails underneath makes the fetch fail, never a read outside the block.
/// </summary>
internal sealed unsafe class FileFontSource : FontSource
{
    private const int PageSize = 4096;
    private readonly SafeFileHandle file;
    private readonly NativeBlock block;
    private readonly BitArray present;
    private readonly string path;

    public FileFontSource(string path)
    {
        this.path = path;
        // Others may still rewrite or replace the file: a change shows as glyphs that fail, never as a crash.
        file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            Length = RandomAccess.GetLength(file);
            // The rasteriser counts its offsets in int.
            if (Length > int.MaxValue) throw new IOException($"Font file {path} has {Length} bytes; at most {int.MaxValue} can be read");
            block = new NativeBlock(Length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        present = new BitArray((int)((Length + PageSize - 1) / PageSize));
    }

    public override byte* Pointer => block.Pointer;

    /// <summary>How many bytes of the file were read in so far.</summary>
    public long BytesRead { get; private set; }

    public override long Length { get; }

    public override bool Fetch(long start, long length)
    {
        if (start < 0 || length < 0 || start + length > Length) return false;
        if (length == 0) return true;
        int first = (int)(start / PageSize), last = (int)((start + length - 1) / PageSize);
        lock (present)
        {
            for (int page = first; page <= last; page++)
            {
                if (present[page]) continue;
                int run = page;
                while (run < last && !present[run + 1]) run++;
                if (!ReadPages(page, run)) return false;
                page = run;
            }
        }
        return true;
    }

    public override void Close() => file.Dispose();

    // Pages are marked present only once read in full, so bytes another glyph was checked against never change.
    private bool ReadPages(int first, int last)
    {
        long from = (long)first * PageSize, to = Math.Min(Length, (last + 1L) * PageSize);
        var into = new Span<byte>(block.Pointer + from, (int)(to - from));
        try
        {
            while (!into.IsEmpty)
            {
                int read = RandomAccess.Read(file, into, to - into.Length);
                if (read == 0) return false; // the file got shorter
                into = into[read..];
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"UI: font file {path} could not be read at {from}: {e.Message}");
            return false;
        }
        for (int page = first; page <= last; page++) present[page] = true;
        BytesRead += to - from;
        return true;
    }

    /// <summary>Zero-filled native memory, freed once when the source is collected.</summary>
    private sealed class NativeBlock : SafeHandle
    {
        public NativeBlock(long length) : base(0, ownsHandle: true) =>
            SetHandle((nint)NativeMemory.AllocZeroed((nuint)Math.Max(length, 1)));

        public byte* Pointer => (byte*)handle;

        public override bool IsInvalid => handle == 0;

        protected override bool ReleaseHandle()
        {
            NativeMemory.Free((void*)handle);
            return true;
        }
    }
}
