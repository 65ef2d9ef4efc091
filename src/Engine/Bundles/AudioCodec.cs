using Engine.Assets;
using Engine.Audio;
using NVorbis;

namespace Engine.Bundles;

/// <summary>WAV or Ogg Vorbis sound files, told apart by their first bytes.</summary>
public static class AudioCodec
{
    /// <summary>The sound in <paramref name="data"/>; one longer than <paramref name="streamAboveSeconds"/>
    /// (<see cref="AudioSettings.StreamAboveSeconds"/> when not given) is kept as a stream decoded while it plays.</summary>
    public static AudioClip Decode(string name, byte[] data, float? streamAboveSeconds = null)
    {
        float limit = streamAboveSeconds ?? AudioSettings.StreamAboveSeconds;
        var head = data.AsSpan(0, Math.Min(4, data.Length));
        if (head.SequenceEqual("RIFF"u8))
        {
            var layout = AudioClip.ReadWavLayout(data, name);
            double seconds = (double)layout.dataLength / (layout.bits / 8) / layout.channels / layout.rate;
            return seconds > limit
                ? new AudioClip(name, layout.channels, layout.rate, (float)seconds, () => new WavStreamReader(data, layout, name))
                : AudioClip.DecodeWav(data, name);
        }
        if (head.SequenceEqual("OggS"u8)) return StreamedOgg(name, data, limit) ?? DecodeOgg(name, data);
        throw new InvalidDataException($"Sound '{name}' is neither WAV nor Ogg Vorbis");
    }

    /// <summary>A streamed clip for an Ogg file longer than the limit, else null (it is decoded whole).</summary>
    private static AudioClip? StreamedOgg(string name, byte[] data, float limit)
    {
        try
        {
            using var probe = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            double seconds = probe.TotalTime.TotalSeconds;
            if (!(seconds > limit) || probe.Channels <= 0 || probe.SampleRate <= 0) return null;
            // The first samples must decode, so that a broken file fails here and not while it plays.
            var first = new float[256 * Math.Min(probe.Channels, 8)];
            probe.ReadSamples(first, 0, first.Length);
            return new AudioClip(name, probe.Channels, probe.SampleRate, (float)seconds, () => new OggStreamReader(data));
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"Sound '{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }

    public static AudioClip DecodeOgg(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            // The header's sample count only sizes the first buffer; a lying header cannot make it outgrow the file much.
            var samples = new List<float>((int)Math.Clamp(reader.TotalSamples * channels, 0, Math.Min(data.Length * 64L, Array.MaxLength)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, read));
            return new AudioClip(name, samples.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Sound '{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
