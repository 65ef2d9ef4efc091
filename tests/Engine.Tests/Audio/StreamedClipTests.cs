/*
 * Compares streamed audio clips with fully decoded ones, and plays a streamed clip on a source.
 * The same bytes are decoded twice with different length thresholds, so the whole clip serves as
 * the reference for the stream's samples, length and seek position.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Audio;

public class StreamedClipTests
{
    /// <summary>A mono 16-bit WAV of a rising ramp, <paramref name="frames"/> frames at 8 kHz.</summary>
    private static byte[] Ramp(int frames)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size counts what follows its own field: 36 bytes of headers plus two bytes per
        // frame.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        // The remainder keeps values within a 16-bit sample, whose maximum is 32767.
        for (int i = 0; i < frames; i++) w.Write((short)(i % 30000));
        return ms.ToArray();
    }

    private static float[] ReadAll(IAudioStreamReader reader)
    {
        var all = new List<float>();
        var chunk = new float[1000];
        // A read may fill part of the chunk, so only the first n samples are kept; zero marks the
        // end.
        int n;
        while ((n = reader.Read(chunk)) > 0) all.AddRange(chunk.AsSpan(0, n));
        return all.ToArray();
    }

    [Theory]
    [InlineData("ramp.wav")]
    [InlineData("tone.ogg")]
    public void A_long_sound_streams_the_same_samples_it_would_decode_and_seeks(string file)
    {
        var data = file.EndsWith(".wav") ? Ramp(24_000) : File.ReadAllBytes(TestFiles.Repo("tests/Engine.Tests/Bundles/tone.ogg"));
        var whole = AudioCodec.Decode(file, data, streamAboveSeconds: 1000f);
        var streamed = AudioCodec.Decode(file, data, streamAboveSeconds: 0f);
        Assert.False(whole.isStreamed);
        Assert.True(streamed.isStreamed);
        Assert.Empty(streamed.Samples);
        Assert.Equal(whole.length, streamed.length, 2);
        Assert.Equal((whole.channels, whole.frequency), (streamed.channels, streamed.frequency));

        using var reader = streamed.OpenStream();
        var samples = ReadAll(reader);
        Assert.Equal(whole.Samples.Length, samples.Length);
        Assert.Equal(whole.Samples.Take(500), samples.Take(500));

        float half = whole.length / 2f;
        reader.Seek(half);
        var after = new float[64];
        Assert.Equal(64, reader.Read(after));
        // The time is cut to a whole frame before multiplying by the channels, so the index falls
        // on a frame's first sample. For the ramp that is 1.5 s × 8000 = 12000.
        int at = (int)(half * whole.frequency) * whole.channels;
        Assert.Equal(whole.Samples[at], after[0], 2);
    }

    [Fact]
    public void A_streamed_clip_plays_for_its_length_on_a_silent_device()
    {
        using var host = new HeadlessHost(0.25f);
        var clip = AudioCodec.Decode("music", Ramp(16_000), streamAboveSeconds: 0f);   // 2 s
        var source = new Node("music").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        // Seven frames make 1.75 s of the 2 s clip; two more pass its end at 2.25 s.
        host.RunFrames(7);
        Assert.True(source.isPlaying);
        host.RunFrames(2);
        Assert.False(source.isPlaying);
    }
}
