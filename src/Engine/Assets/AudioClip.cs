/*
 * Keeps a sound either as a float array in memory or as a function that opens readers, and turns
 * WAV bytes into the array form. DecodeWav drives the parsing: ReadWavLayout locates and checks
 * the sample bytes without converting them, ConvertPcm turns them into floats, and the array
 * constructor wraps the result. The streaming constructor chains to the array one with no samples,
 * so whether openStream is set decides how size, length and readers are worked out.
 */
using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>
/// Sound: interleaved float samples in -1..1 held in memory, or, for long music, a stream decoded while it
/// plays (<see cref="isStreamed"/>; its samples are then read through <see cref="OpenStream"/>).
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Func<Audio.IAudioStreamReader>? openStream;
    private readonly float streamedLength;

    /// <summary>A clip decoded as it plays, <paramref name="length"/> seconds long.</summary>
    public AudioClip(string name, int channels, int frequency, float length, Func<Audio.IAudioStreamReader> open)
        : this(name, [], channels, frequency)
    {
        openStream = open;
        // A NaN, infinite, zero or negative length becomes 0, so the sample count worked out from
        // it is then 0 too.
        streamedLength = float.IsFinite(length) && length > 0f ? length : 0f;
    }

    public bool isStreamed => openStream is not null;

    /// <summary>A reader of the clip's samples from its start (a new one each call).</summary>
    public Audio.IAudioStreamReader OpenStream() => openStream?.Invoke() ?? new Audio.SampleArrayReader(Samples, channels, frequency);

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        // Both values are divisors in samples and length, so zero is refused here.
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        // The array is kept, not copied: later writes by the caller or through SetData change the
        // same sound.
        Samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public float[] Samples { get; private set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>
    /// Counts samples per channel, not array elements: 88200 floats in stereo are 44100 samples,
    /// which at 44100 Hz last one second.
    /// </summary>
    public int samples => isStreamed ? (int)(streamedLength * frequency) : Samples.Length / channels;
    public float length => isStreamed ? streamedLength : (float)samples / frequency;

    public void SetData(float[] data, int offsetSamples)
    {
        // The offset counts samples per channel, so offset 100 in stereo starts at element 200.
        // Data that would run past the end is cut off; an offset beyond the end makes the count
        // negative, and Array.Copy throws.
        Array.Copy(data, 0, Samples, offsetSamples * channels, Math.Min(data.Length, Samples.Length - offsetSamples * channels));
    }

    public void GetData(float[] data, int offsetSamples)
    {
        // When fewer samples remain than data can hold, the rest of data keeps its old contents.
        Array.Copy(Samples, offsetSamples * channels, data, 0, Math.Min(data.Length, Samples.Length - offsetSamples * channels));
    }

    /// <summary>Decodes a RIFF WAVE file with 8, 16, 24 or 32-bit PCM or 32-bit float samples.</summary>
    public static AudioClip DecodeWav(byte[] data, string name = "")
    {
        var l = ReadWavLayout(data, name);
        // The division drops a partial last sample: 7 bytes of 16-bit data give 3 floats. It
        // cannot divide by zero, since ReadWavLayout refuses fewer than 8 bits.
        var samples = new float[l.dataLength / (l.bits / 8)];
        ConvertPcm(data.AsSpan(l.dataOffset, l.dataLength), l.format, l.bits, samples, name);
        return new AudioClip(name, samples, l.channels, l.rate);
    }

    /// <summary>Where a WAV file's samples are and how they are stored.</summary>
    public readonly record struct WavLayout(int format, int channels, int rate, int bits, int dataOffset, int dataLength);

    /// <summary>
    /// Walks the chunks in file order and returns at the first data chunk, so the fmt chunk must
    /// come before it. Unknown chunks are skipped.
    /// </summary>
    public static WavLayout ReadWavLayout(ReadOnlySpan<byte> s, string name)
    {
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Sound '{name}' is not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        // The long literal makes the sum 64-bit, so a position near the int limit cannot wrap and
        // pass the test.
        while (pos + 8L <= s.Length)
        {
            var id = s.Slice(pos, 4);
            // Unsigned and 64-bit: a size near 2^32 must not wrap into a small or negative one.
            long claimed = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            int body = pos + 8;
            // Checked before the cast below: a size that passes fits in an int and keeps the body
            // inside the span.
            if (claimed > s.Length - body)
                throw new InvalidDataException(
                    $"Sound '{name}': chunk '{ChunkId(id)}' at byte {pos} claims {claimed} bytes, but only {s.Length - body} follow");
            int size = (int)claimed;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 14, 2));
                // Format 0xFFFE keeps the actual format code 24 bytes into the body, hence the
                // 26-byte minimum. In a shorter chunk 0xFFFE stays and Supported refuses it.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Reached with zeros when no usable fmt chunk came first; leaving the loop leads
                // to the exception at the end.
                if (channels <= 0 || rate <= 0) break;
                if (bits / 8 == 0 || !Supported(format, bits))
                    throw new InvalidDataException($"Sound '{name}' uses WAV format {format} with {bits}-bit samples");
                return new WavLayout(format, channels, rate, bits, body, size);
            }
            // Chunks start on even offsets, so an odd size is followed by a padding byte: a 5-byte
            // body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"Sound '{name}' has no usable fmt and data chunks");
    }

    private static string ChunkId(ReadOnlySpan<byte> id)
    {
        Span<char> text = stackalloc char[4];
        // Bytes outside printable ASCII become question marks, so a damaged id cannot garble the
        // error message.
        for (int i = 0; i < 4; i++) text[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(text);
    }

    /// <summary>
    /// Format 3 is read as floats and format 1 as integers; the switch in ConvertPcm must cover the
    /// same pairs, as its last arm takes whatever is left.
    /// </summary>
    private static bool Supported(int format, int bits) => (format, bits) is (3, 32) or (1, 8) or (1, 16) or (1, 24) or (1, 32);

    /// <summary>Converts whole PCM samples into floats in -1..1 (as many as both spans hold).</summary>
    public static int ConvertPcm(ReadOnlySpan<byte> pcm, int format, int bits, Span<float> into, string name)
    {
        int bytes = bits / 8;
        if (bytes == 0 || !Supported(format, bits)) throw new InvalidDataException($"Sound '{name}' uses WAV format {format} with {bits}-bit samples");
        int n = Math.Min(pcm.Length / bytes, into.Length);
        for (int i = 0; i < n; i++)
        {
            var b = pcm.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. Wider integers
            // are signed and divided by half their range: 16-bit -32768 gives -1. The sbyte cast
            // carries the sign of a 24-bit sample's top byte. Float samples pass through unscaled
            // and unclamped.
            into[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (1, 8) => (b[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (1, 24) => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return n;
    }
}
