using System.Diagnostics;

namespace Shell.Tests.Resources;

/// <summary>
/// A small RAM disk (tmpfs) mounted on a temporary folder: a real device that runs out of space.
/// Needs Linux and the right to mount; <see cref="FullDiskFactAttribute"/> skips the test elsewhere.
/// </summary>
public sealed class FullDisk : IDisposable
{
    /// <param name="parent">Folder to mount it in; a new temporary folder when none.</param>
    public FullDisk(int kilobytes, string? parent = null)
    {
        Path = parent is null
            ? Directory.CreateTempSubdirectory("full-disk-").FullName
            : Directory.CreateDirectory(System.IO.Path.Combine(parent, "full-disk-" + Guid.NewGuid().ToString("N"))).FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path))
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"could not mount a {kilobytes} KB tmpfs on {Path}");
        }
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path, true);
    }

    internal static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A test on a <see cref="FullDisk"/>; skipped where a tmpfs cannot be mounted (not Linux, or no right to).</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> canMount = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { new FullDisk(16).Dispose(); return true; }
        catch (InvalidOperationException) { return false; }
    });

    public FullDiskFactAttribute()
    {
        if (!canMount.Value) Skip = "needs the right to mount a tmpfs (Linux, as root)";
    }
}
