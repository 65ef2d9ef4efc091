/// <summary>Whether a file error means the disk is full, on every platform.</summary>
internal static class DiskSpace
{
    // Windows' ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL, and ENOSPC, which the runtime gives as the HResult on Unix.
    private static readonly int[] diskFullResults = [unchecked((int)0x80070027), unchecked((int)0x80070070), 28];

    /// <summary>By the error's code; the texts "Disk full" and "out of memory" count as well.</summary>
    public static bool IsFull(Exception e)
    {
        if (e is IOException && diskFullResults.Contains(e.HResult)) return true;
        string text = e.ToString();
        return text.Contains("Disk full", StringComparison.Ordinal) || text.Contains("out of memory", StringComparison.Ordinal);
    }
}
