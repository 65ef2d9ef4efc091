using Engine.Assets;
using NVorbis;

namespace Engine.Bundles;

/// <summary>WAV or Ogg Vorbis sound files, told apart by their first bytes.</summary>
public static class AudioCodec
{
    public static AudioClip Decode(string name, byte[] data)
    {
        var head = data.AsSpan(0, Math.Min(4, data.Length));
        if (head.SequenceEqual("RIFF"u8)) return AudioClip.DecodeWav(data, name);
        if (head.SequenceEqual("OggS"u8)) return DecodeOgg(name, data);
        throw new InvalidDataException($"Sound '{name}' is neither WAV nor Ogg Vorbis");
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
