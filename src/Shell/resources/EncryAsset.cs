namespace AssetManager;

/// <summary>XOR scrambling of version and script files, and the packaged-bundle prefix.</summary>
public static partial class EncryAsset
{
    /// <summary>Base text of the default key; the boot replaces it with the run-time key.</summary>
    public static string secret = "mopralvint";

    /// <summary>The fixed key of the packaged version file and of every script in the start-up bundle.</summary>
    public const string setsec = "tarvosk_804613";

    /// <summary>Length of the zero prefix of a packaged bundle file.</summary>
    public const uint offset = 23;

    /// <summary>XORs <paramref name="_data"/> in place with the key, or with the default key when none is given.</summary>
    public static void PackXor(byte[]? _data, string? tarsec)
    {
        if (_data is null || _data.Length == 0) return;
        if (string.IsNullOrEmpty(tarsec)) tarsec = DefaultKey(_data.Length);
        for (int i = 0; i < _data.Length; i++) _data[i] ^= (byte)tarsec[i % tarsec.Length];
    }

    /// <summary>The MD5 text of secret + "_" + (length + the fixed offset).</summary>
    internal static string DefaultKey(int length) =>
        Orv.Tools.OrvFileHelper.GetMD5ForString(secret + "_" + ((long)length + DefaultKeyOffset));

    /// <summary>Added to the data length in the default key; must stay the same across builds that share files.</summary>
    internal const int DefaultKeyOffset = 418_733;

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
