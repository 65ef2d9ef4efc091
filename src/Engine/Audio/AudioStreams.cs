using Engine.Assets;
using NVorbis;

namespace Engine.Audio;

/// <summary>Reads a sound's interleaved float samples in order, for playing while decoding. One thread at a time.</summary>
public interface IAudioStreamReader : IDisposable
{
    int channels { get; }
    int frequency { get; }

    /// <summary>Fills <paramref name="into"/> with whole frames; the number of floats read, 0 at the end.</summary>
    int Read(Span<float> into);

    /// <summary>Goes to <paramref name="seconds"/> from the start (clamped to the sound).</summary>
    void Seek(double seconds);
}

/// <summary>When a decoded sound is kept as a stream instead of in memory.</summary>
public static class AudioSettings
{
    private static float streamAboveSeconds = 30f;

    /// <summary>Sounds longer than this many seconds (music) are decoded while they play.</summary>
    public static float StreamAboveSeconds
    {
        get => streamAboveSeconds;
        set => streamAboveSeconds = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "expected a number of seconds, 0 or more");
    }
}

/// <summary>Samples already in memory.</summary>
public sealed class SampleArrayReader(float[] samples, int channels, int frequency) : IAudioStreamReader
{
    private int position;

    public int channels { get; } = channels;
    public int frequency { get; } = frequency;

    public int Read(Span<float> into)
    {
        int n = Math.Min(into.Length - into.Length % channels, samples.Length - position);
        samples.AsSpan(position, n).CopyTo(into);
        position += n;
        return n;
    }

    public void Seek(double seconds) => position = (int)Math.Clamp((long)(seconds * frequency) * channels, 0, samples.Length - samples.Length % channels);

    public void Dispose() { }
}

/// <summary>The PCM samples of a WAV file, converted as they are read.</summary>
public sealed class WavStreamReader(byte[] file, AudioClip.WavLayout layout, string name) : IAudioStreamReader
{
    private readonly int sampleBytes = layout.bits / 8;
    private long position;

    public int channels => layout.channels;
    public int frequency => layout.rate;

    public int Read(Span<float> into)
    {
        long left = (layout.dataLength - position) / sampleBytes;
        int n = (int)Math.Min(into.Length - into.Length % channels, left - left % channels);
        if (n <= 0) return 0;
        AudioClip.ConvertPcm(file.AsSpan(layout.dataOffset + (int)position, n * sampleBytes), layout.format, layout.bits, into[..n], name);
        position += (long)n * sampleBytes;
        return n;
    }

    public void Seek(double seconds)
    {
        long frame = (long)Math.Max(0, seconds * layout.rate);
        position = Math.Clamp(frame * channels * sampleBytes, 0, layout.dataLength - layout.dataLength % (channels * sampleBytes));
    }

    public void Dispose() { }
}

/// <summary>An Ogg Vorbis stream, decoded as it is read.</summary>
public sealed class OggStreamReader : IAudioStreamReader
{
    private readonly VorbisReader reader;
    private float[] scratch = [];

    public OggStreamReader(byte[] file) => reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);

    public int channels => reader.Channels;
    public int frequency => reader.SampleRate;

    public int Read(Span<float> into)
    {
        int count = into.Length - into.Length % channels;
        if (scratch.Length < count) scratch = new float[count];
        int n = reader.ReadSamples(scratch, 0, count);
        scratch.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public void Seek(double seconds) =>
        reader.TimePosition = TimeSpan.FromSeconds(Math.Clamp(seconds, 0, reader.TotalTime.TotalSeconds));

    public void Dispose() => reader.Dispose();
}
