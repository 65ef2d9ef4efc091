/*
 * Builds a throw-away content folder on disk so that tests can run the Packer on real files. The
 * constructor makes a fresh temporary root and writes settings and one start-up script; chained
 * Write calls then add or replace files below content, and Pack puts its output beside that
 * folder, in out, unless told otherwise. Dispose deletes the root with everything in it, so packed
 * files must be read before the using scope ends.
 */
using System.Text;
using Packer;
using StbImageWriteSharp;

namespace Shell.Tests.Packer;

/// <summary>A content folder in a temporary place, filled by the test and packed by the real Packer.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture(string packJson = """{"ver": 3, "split": 1, "canupdate": true, "lanstr": "zh-CN"}""")
    {
        Root = Directory.CreateTempSubdirectory("pack-tests-").FullName;
        // An empty packJson leaves the settings file out altogether.
        if (packJson.Length > 0) Write("pack.json", packJson);
        Write("scripts/start/startup.lua", "startup = {}\nfunction startup.Main() return 1 end\n");
    }

    public string Root { get; }
    public string ContentDir => Path.Combine(Root, "content");
    public string OutDir => Path.Combine(Root, "out");
    public string PackagedDir => Path.Combine(OutDir, ContentPacker.PackagedFolder);
    public string UpdateDir => Path.Combine(OutDir, ContentPacker.UpdateFolder);

    public ContentFixture Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public ContentFixture Write(string path, byte[] bytes)
    {
        // The path is relative to the content folder. A second write to the same path replaces the
        // file, which lets a test swap the constructor's pack.json.
        string full = Path.Combine(ContentDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>Copies a whole content folder (the sample game's) in.</summary>
    public ContentFixture CopyFrom(string dir)
    {
        foreach (var path in ContentFiles.List(dir)) Write(path, File.ReadAllBytes(Path.Combine(dir, path)));
        return this;
    }

    /// <summary>The repository's samples/demo, found above the test's output folder.</summary>
    public static string SampleContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "samples", "demo");
            if (File.Exists(Path.Combine(candidate, PackSettings.FileName))) return candidate;
        }
        throw new DirectoryNotFoundException("samples/demo was not found above " + AppContext.BaseDirectory);
    }

    public PackResult Pack(string? outDir = null) => ContentPacker.Pack(ContentDir, outDir ?? OutDir);

    public void Dispose()
    {
        // A file still held open must not fail a test that has finished, so only IOException is
        // swallowed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Bytes 3, 7, 11 and so on are alpha; setting them gives an opaque black picture.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        using var s = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }
}
