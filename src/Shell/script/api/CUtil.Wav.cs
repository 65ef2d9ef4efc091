using System.Buffers;
using System.Buffers.Binary;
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
        var all = clip.Samples;
        var kept = new float[all.Length];
        int n = 0;
        foreach (float v in all)
            if (v != 0f) kept[n++] = v;
        if (n == 0) return null;
        Array.Resize(ref kept, n);
        var voice = new AudioClip("voice", kept, clip.channels, clip.frequency);
        using var stream = new MemoryStream(2 * kept.Length + HEADER_SIZE);
        WriteHeader(stream, voice);
        ConvertAndWrite(stream, voice);
        return stream.ToArray();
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
        const int chunk = 8192;
        var values = clip.Samples.AsSpan(0, clip.samples * clip.channels);
        var buffer = ArrayPool<byte>.Shared.Rent(2 * chunk);
        try
        {
            for (int start = 0; start < values.Length; start += chunk)
            {
                var part = values.Slice(start, Math.Min(chunk, values.Length - start));
                for (int i = 0; i < part.Length; i++)
                    BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), ToPcm16(part[i]));
                fileStream.Write(buffer, 0, 2 * part.Length);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    // A sample outside -1..1 (or not a number) would wrap around in 16 bits; it is held at the nearest end instead.
    internal static short ToPcm16(float v) => (short)Math.Clamp((int)(v * 32767f), -32767, 32767);
}
