namespace Orv.DownLoad;

/// <summary>Waits of the downloads. The defaults are the shipped values; tests shorten them.</summary>
public static class DownLoadSettings
{
    /// <summary>Pause between two attempts of one file.</summary>
    public static int RetryDelayMilliseconds { get; set; } = 3000;

    /// <summary>Longest wait for the answer's headers, connecting included.</summary>
    public static int RequestTimeoutMilliseconds { get; set; } = 60000;

    /// <summary>Longest wait for one block of the body.</summary>
    public static int ReadTimeoutMilliseconds { get; set; } = 60000;

    /// <summary>How often the queue reads the device's network reachability.</summary>
    public static float NetworkWatchSeconds { get; set; } = 3f;

    /// <summary>Bytes read from the answer and written to the temporary file at a time.</summary>
    public const int BlockSize = 0x8000;
}
