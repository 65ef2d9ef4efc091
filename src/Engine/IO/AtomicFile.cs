namespace Engine.IO;

/// <summary>
/// Replaces a file so that a crash leaves either the old content or the new one, never a mix:
/// the bytes go to a sibling file, are flushed to the disk, and the sibling is renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the sibling that holds the new content until the rename.</summary>
    public const string PendingSuffix = ".writing";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. The folder must exist. Errors go to the caller.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // One sibling per call, so that two writers of the same file never rename each other's half.
        string pending = $"{path}.{Guid.NewGuid():N}{PendingSuffix}";
        try
        {
            using (var stream = new FileStream(pending, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(pending, path, overwrite: true);
        }
        catch
        {
            TryDelete(pending);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
