using System.Security.Cryptography;

namespace Orv.DownLoad;

/// <summary>
/// The MD5 of a body taken block by block on the thread pool while the next blocks are received, so that the
/// hash adds little to the time of the download. Blocks are hashed in order from a small ring of buffers; a
/// buffer is handed out again only once its hash is done. One thread fills blocks.
/// </summary>
internal sealed class BlockMd5 : IDisposable
{
    private const int Depth = 8;

    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly byte[][] blocks = new byte[Depth][];
    private readonly Task[] hashed = new Task[Depth];
    private Task last = Task.CompletedTask;
    private int next;

    public BlockMd5(int blockSize)
    {
        for (int i = 0; i < Depth; i++)
        {
            blocks[i] = new byte[blockSize];
            hashed[i] = Task.CompletedTask;
        }
    }

    /// <summary>The buffer to fill next; waits while its previous content is still being hashed.</summary>
    public byte[] NextBlock()
    {
        hashed[next].Wait();
        return blocks[next];
    }

    /// <summary>Queues the first <paramref name="count"/> bytes of the buffer from <see cref="NextBlock"/>.</summary>
    public void Append(int count)
    {
        var block = blocks[next];
        last = hashed[next] = last.ContinueWith(_ => md5.AppendData(block, 0, count), TaskScheduler.Default);
        next = (next + 1) % Depth;
    }

    /// <summary>The MD5 text of everything appended.</summary>
    public string Finish()
    {
        last.Wait();
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    public void Dispose()
    {
        // The pool may still be hashing a block of an attempt that failed.
        last.ContinueWith(_ => md5.Dispose(), TaskScheduler.Default);
    }
}
