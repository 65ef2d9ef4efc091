using System.Security.Cryptography;
using System.Text;

namespace Orv.Tools;

/// <summary>MD5 texts and the MD5 name mapping of resource files.</summary>
public static partial class OrvFileHelper
{
    private static readonly StringBuilder _textSB = new(2048);

    /// <summary>The fixed middle piece of the run-time key.</summary>
    public const string secret = "q7vkz2mxrd0wpe";

    public static bool Exists(string? path) => !string.IsNullOrEmpty(path) && File.Exists(path);

    /// <summary>Size in bytes; 0 for an empty path or a missing file.</summary>
    public static long GetFileSize(string? filePath) => Exists(filePath) ? new FileInfo(filePath!).Length : 0;

    /// <summary>MD5 text of the whole file, read at once; empty for a missing or empty file.</summary>
    public static string GetMd5ForFile(string? filepath)
    {
        if (!Exists(filepath)) return "";
        var bytes = File.ReadAllBytes(filepath!);
        return bytes.Length == 0 ? "" : ByteArrayToString(MD5.HashData(bytes));
    }

    /// <summary>MD5 text of the UTF-8 bytes; empty for an empty or missing text (not the digest of nothing).</summary>
    public static string GetMD5ForString(string? sourcestr)
    {
        if (string.IsNullOrEmpty(sourcestr)) return "";
        return ByteArrayToString(Md5.Hash(Encoding.UTF8.GetBytes(sourcestr)));
    }

    /// <summary>Lower-case hex, two digits a byte, left-padded with '0' to 32 characters; empty for none.</summary>
    public static string ByteArrayToString(byte[]? inputByte)
    {
        if (inputByte is null || inputByte.Length == 0) return "";
        return Convert.ToHexStringLower(inputByte).PadLeft(32, '0');
    }

    /// <summary>
    /// Splits a path for the name mapping: fileIndex/fileLen give the base name (after the last separator,
    /// before the first '.' or a '?'), dotIndex the last '.', suffixLen the length from there to the '?' or the end.
    /// </summary>
    public static void AnalysePathName(string pathName, out int fileIndex, out int fileLen, out int dotIndex, out int suffixLen)
    {
        int n = pathName.Length;
        fileIndex = 0;
        int end = n, lastDot = n, firstDot = n;
        for (int i = n - 1; i >= 0; i--)
        {
            char c = pathName[i];
            if (c == '.')
            {
                if (lastDot == n) lastDot = i;
                firstDot = i;
            }
            else if (c == '?') end = i;
            else if (c is '/' or '\\')
            {
                fileIndex = i + 1;
                break;
            }
        }
        dotIndex = lastDot;
        suffixLen = end - lastDot;
        fileLen = Math.Min(end, firstDot) - fileIndex;
    }

    /// <summary>The name with its base name replaced by the MD5 text of the base name; unchanged when it has none.</summary>
    public static string GetFileNameMd5(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        AnalysePathName(fileName, out int fileIndex, out int fileLen, out _, out _);
        if (fileLen <= 0) return fileName;
        lock (_textSB)
        {
            _textSB.Clear();
            _textSB.Append(fileName, 0, fileIndex);
            _textSB.Append(GetMD5ForString(fileName.Substring(fileIndex, fileLen)));
            _textSB.Append(fileName, fileIndex + fileLen, fileName.Length - fileIndex - fileLen);
            return _textSB.ToString();
        }
    }
}
