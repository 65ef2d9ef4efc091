using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Assets;

// Voice messages as WAV bytes: 16-bit PCM behind the 44-byte header, with the recording's silent (exactly zero)
// samples left out.
public static partial class CUtil
{
    public const int HEADER_SIZE = 44;

    /// <summary>The clip's non-zero samples as a WAV file; none when every sample is zero.</summary>
    public static byte[]? ClipBytes(AudioClip? clip)
    {
        if (clip is null) return null;
        var all = clip.isStreamed ? ReadAll(clip) : clip.Samples;
        var kept = GC.AllocateUninitializedArray<float>(all.Length);
        int n = 0;
        foreach (float v in all)
            if (v != 0f) kept[n++] = v;
        if (n == 0) return null;
        Array.Resize(ref kept, n);
        var voice = new AudioClip("voice", kept, clip.channels, clip.frequency);
        var bytes = new byte[2 * kept.Length + HEADER_SIZE];
        using var stream = new MemoryStream(bytes, 0, bytes.Length, writable: true, publiclyVisible: true);
        WriteHeader(stream, voice);
        ConvertAndWrite(stream, voice);
        return bytes;
    }

    // A long sound from a bundle is kept as a stream: its samples are read through once.
    private static float[] ReadAll(AudioClip clip)
    {
        using var reader = clip.OpenStream();
        var all = new List<float>(clip.samples * clip.channels);
        var chunk = new float[4096 * clip.channels];
        for (int n; (n = reader.Read(chunk)) > 0;) all.AddRange(chunk.AsSpan(0, n));
        return [.. all];
    }

    /// <summary>Writes the 44-byte RIFF/WAVE header for the clip's channels, frequency and sample count.</summary>
    internal static void WriteHeader(Stream fileStream, AudioClip clip)
    {
        int c = clip.channels, f = clip.frequency, n = clip.samples;
        Span<byte> h = stackalloc byte[HEADER_SIZE];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + 2 * c * n);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)c);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], f);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], c * 2 * f);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(c * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], c * 2 * n);
        fileStream.Write(h);
    }

    /// <summary>Writes the clip's samples as signed 16-bit little-endian values (times 32767, cut toward zero).</summary>
    internal static void ConvertAndWrite(Stream fileStream, AudioClip clip)
    {
        var values = clip.Samples.AsSpan(0, clip.samples * clip.channels);
        // A memory stream with room takes the samples in place; any other stream goes through a small buffer.
        if (fileStream is MemoryStream memory && memory.TryGetBuffer(out var whole) && memory.Length - memory.Position >= 2L * values.Length)
        {
            ToPcm16(values, whole.AsSpan((int)memory.Position, 2 * values.Length));
            memory.Position += 2L * values.Length;
            return;
        }
        const int chunk = 8192;
        var buffer = ArrayPool<byte>.Shared.Rent(2 * chunk);
        try
        {
            for (int start = 0; start < values.Length; start += chunk)
            {
                var part = values.Slice(start, Math.Min(chunk, values.Length - start));
                ToPcm16(part, buffer);
                fileStream.Write(buffer, 0, 2 * part.Length);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private static void ToPcm16(ReadOnlySpan<float> values, Span<byte> into)
    {
        int i = 0;
        if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
        {
            var pcm = MemoryMarshal.Cast<byte, short>(into);
            var scale = new Vector<float>(32767f);
            var top = new Vector<float>(32767f);
            var bottom = new Vector<float>(-32767f);
            int width = Vector<float>.Count;
            for (; i + 2 * width <= values.Length; i += 2 * width)
            {
                var low = Vector.ConvertToInt32(Scaled(new Vector<float>(values[i..]), scale, bottom, top));
                var high = Vector.ConvertToInt32(Scaled(new Vector<float>(values[(i + width)..]), scale, bottom, top));
                Vector.Narrow(low, high).CopyTo(pcm[i..]);
            }
        }
        for (; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(into[(2 * i)..], ToPcm16(values[i]));
    }

    // Times 32767 and held within ±32767 before the cut toward zero; not-a-number becomes 0, as in the scalar form.
    private static Vector<float> Scaled(Vector<float> v, Vector<float> scale, Vector<float> bottom, Vector<float> top)
    {
        var clamped = Vector.Min(Vector.Max(v * scale, bottom), top);
        return Vector.ConditionalSelect(Vector.Equals(v, v), clamped, Vector<float>.Zero);
    }

    // A sample outside -1..1 (or not a number) would wrap around in 16 bits; it is held at the nearest end instead.
    internal static short ToPcm16(float v) => (short)Math.Clamp((int)(v * 32767f), -32767, 32767);
}
