/*
 * Serves the listed ranges of the file array in list order, as if they were joined. Two counters
 * hold the position, and Read alone moves them, so the stream goes forward only.
 */
namespace Engine.Assets.Pictures;

/// <summary>The payloads of a PNG's IDAT chunks read as one stream, without copying them out of the file.</summary>
internal sealed class IdatStream(byte[] file, List<(int Offset, int Length)> chunks) : Stream
{
    private int chunk, within;

    public override int Read(Span<byte> buffer)
    {
        // A loop, so that empty chunks are skipped too: returning 0 for one would tell the reader
        // the stream had ended.
        while (chunk < chunks.Count && within == chunks[chunk].Length)
        {
            chunk++;
            within = 0;
        }
        if (chunk == chunks.Count) return 0;
        var (offset, length) = chunks[chunk];
        // A read never crosses a chunk's end: with chunks of 10 and 5 bytes, a 12-byte buffer gets
        // 10, then 5, then 0.
        int n = Math.Min(buffer.Length, length - within);
        file.AsSpan(offset + within, n).CopyTo(buffer);
        within += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
