using Orv.Tools;

namespace AssetManager;

/// <summary>XOR scrambling of version and script files, and the packaged-bundle prefix. Any thread.</summary>
public static partial class EncryAsset
{
    /// <summary>Base text of the default key; the boot replaces it with the run-time key.</summary>
    public static string secret = "mopralvint";

    /// <summary>The fixed key of the packaged version file and of every script in the start-up bundle.</summary>
    public const string setsec = "tarvosk_804613";

    /// <summary>Length of the zero prefix of a packaged bundle file.</summary>
    public const uint offset = 23;

    /// <summary>Added to the data length in the default key; must stay the same across builds that share files.</summary>
    internal const int DefaultKeyOffset = 418_733;

    /// <summary>
    /// XORs <paramref name="_data"/> in place with the key, or with the default key when none is given.
    /// Its own inverse. Only the low byte of each key character counts.
    /// </summary>
    public static void PackXor(byte[] _data, string? tarsec)
    {
        ArgumentNullException.ThrowIfNull(_data);
        if (_data.Length == 0) return;
        XorKey.Apply(_data, string.IsNullOrEmpty(tarsec) ? DefaultKey(_data.Length) : tarsec);
    }

    /// <summary>The MD5 text of secret + "_" + (length + the fixed offset): a default-key file unscrambles only whole.</summary>
    internal static string DefaultKey(int length) =>
        OrvFileHelper.GetMD5ForString(secret + "_" + ((long)length + DefaultKeyOffset));

    public static byte[]? OffsetAsssetBundle(byte[]? bytes)
    {
        if (bytes is null) return null;
        var result = new byte[bytes.Length + offset];
        Buffer.BlockCopy(bytes, 0, result, (int)offset, bytes.Length);
        return result;
    }

    public static byte[]? UnOffsetAssetBundle(byte[]? bytes)
    {
        if (bytes is null) return null;
        if (bytes.Length <= offset) return bytes;
        return bytes[(int)offset..];
    }
}
