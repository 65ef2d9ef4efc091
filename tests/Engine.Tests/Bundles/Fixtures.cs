/*
 * Builds small pictures, sounds and a sample bundle in memory, so that tests need no content files
 * on disk. The sample bundle is assembled from the same helpers, and its sprite and material name
 * the texture by its path in the bundle. Two disposables hold outside state for a test: one
 * listens to the engine log, the other owns a temporary folder, and both let go of it in Dispose.
 */
using System.Text;
using Engine.Bundles;
using Engine.Logging;
using StbImageWriteSharp;

namespace Engine.Tests.Bundles;

internal static class Fixtures
{
    public static byte[] Png(int width, int height, byte red = 200)
    {
        // Four bytes per pixel. Green and blue stay 0 and alpha is 255, so the picture is one
        // opaque shade of red.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = red; rgba[i + 3] = 255; }
        using var s = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>16-bit mono PCM.</summary>
    public static byte[] Wav(short[] samples, int rate = 8000)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        // The u8 literals write bare bytes, where a string would get a length prefix. The header
        // takes 44 bytes, so four samples give a RIFF size of 36 + 8 = 44 and a data size of 8,
        // stored at byte 40.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var x in samples) w.Write(x);
        w.Flush();
        return s.ToArray();
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A bundle with one asset of most kinds, each with its dependencies.</summary>
    public static byte[] SampleBundle() => new BundleWriter()
        .Add("config/readme.txt", BundleAssetKind.Text, Utf8("hello"))
        .Add("ui/icons.png", BundleAssetKind.Texture, Png(64, 32))
        .Add("ui/star.sprite.json", BundleAssetKind.Sprite, Utf8("""{"texture":"ui/icons.png","rect":[32,0,32,32],"pivot":[0,1],"border":[1,2,3,4],"pixelsPerUnit":50}"""))
        .Add("sound/click.wav", BundleAssetKind.AudioClip, Wav([0, 16384, -16384, 0]))
        .Add("fonts/main.ttf", BundleAssetKind.Font, Fonts.TinyFont.Build())
        .Add("mat/grey.mat.json", BundleAssetKind.Material, Utf8("""{"shader":"UI/Grey","colors":{"_Color":[0.5,0.5,0.5]},"floats":{"_Amount":0.25},"textures":{"_MainTex":"ui/icons.png"}}"""))
        .Add("anim/hero.controller.json", BundleAssetKind.AnimatorController, Utf8("""{"clips":[{"name":"idle","length":2.5,"loop":true},{"name":"run","length":0.8}],"parameters":[{"name":"go","type":"trigger"}]}"""))
        .ToArray();

    /// <summary>Collects engine log lines while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly List<string> lines = new();

        /// <summary>
        /// The event holds this object until Dispose unsubscribes, so an undisposed capture goes on
        /// collecting later lines.
        /// </summary>
        public LogCapture() => Log.Written += OnWritten;

        /// <summary>
        /// Returns a copy made under the lock, so a caller can enumerate it while further lines
        /// arrive.
        /// </summary>
        public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

        private void OnWritten(LogLevel level, string text) { lock (lines) lines.Add(text); }

        public void Dispose() => Log.Written -= OnWritten;
    }
}

/// <summary>A folder that is deleted with everything in it.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("bundle-tests-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as one for a file still open or a folder already gone, must not
        // fail a finished test. Other exceptions still surface.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
