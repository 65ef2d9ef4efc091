using System.Security.Cryptography;
using Orv.Tools;

namespace Packer;

/// <summary>A finished bundle: its logical name ("ui.dat"), its file name (the MD5 name) and its bytes without prefix.</summary>
public sealed record BuiltBundle(string Name, string FileName, byte[] Bytes, IReadOnlyList<string> Dependencies)
{
    public static BuiltBundle Create(string logicalName, byte[] bytes, IReadOnlyList<string>? dependencies = null) =>
        new(logicalName, OrvFileHelper.GetFileNameMd5(logicalName), bytes, dependencies ?? []);

    public string Md5 => Convert.ToHexStringLower(MD5.HashData(Bytes));

    /// <summary>The folder of bundles/ it was built from ("ui" for "ui.dat"); null for the start-up scripts and the manifest.</summary>
    public string? Folder { get; init; }
}
