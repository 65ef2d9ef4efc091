using System.Text;
using Engine.IO;
using Orv.DownLoad;

namespace AssetManager;

public static partial class EncryAsset
{
    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the bundle behind the 23-byte zero prefix.</summary>
    public static DownLoadErrorCode WriteEncryAssetBundle(string path, byte[] bytes) => WriteToFile(path, OffsetAsssetBundle(bytes));

    /// <summary>Writes the UTF-8 bytes of <paramref name="ctx"/>, scrambled with the key (or the default key).</summary>
    public static DownLoadErrorCode WriteEncryText(string path, string ctx, string? temsec)
    {
        var bytes = utf8NoMark.GetBytes(ctx);
        PackXor(bytes, temsec);
        return WriteToFile(path, bytes);
    }

    /// <summary>Scrambles <paramref name="bytes"/> in place (the caller's array changes) and writes them.</summary>
    public static DownLoadErrorCode WriteEncryBytes(string path, byte[] bytes, string? temsec)
    {
        PackXor(bytes, temsec);
        return WriteToFile(path, bytes);
    }

    public static DownLoadErrorCode WriteAllText(string path, string ctx) => WriteToFile(path, utf8NoMark.GetBytes(ctx));

    public static DownLoadErrorCode WriteAllBytes(string path, byte[] bytes) => WriteToFile(path, bytes);

    // The new content replaces the old one whole (see AtomicFile), so a crash never leaves half a file.
    private static DownLoadErrorCode WriteToFile(string path, byte[]? bytes)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            AtomicFile.WriteAllBytes(path, bytes);
            return DownLoadErrorCode.None;
        }
        catch (Exception e)
        {
            return ResultOf(e);
        }
    }

    internal static DownLoadErrorCode ResultOf(Exception e) =>
        DiskSpace.IsFull(e) ? DownLoadErrorCode.DiskFull : DownLoadErrorCode.IOException;
}
