/*
 * Pins down the WAV bytes that CUtil.ClipBytes makes from a clip: header fields, sample
 * conversion, the dropping of exact zeros and the null result. Expected values are either worked
 * out by hand or taken from CUtil.ToPcm16, which is itself checked against fixed numbers. Reading
 * the bytes back through AudioClip.DecodeWav shows that the result is still a valid WAV.
 */
using System.Buffers.Binary;
using Engine.Assets;

namespace Shell.Tests.Voice;

public class WavTests
{
    private static AudioClip Clip(int channels, params float[] samples) => new("rec", samples, channels, 8000);

    [Fact]
    public void Header_of_a_three_sample_mono_clip_has_the_documented_fields()
    {
        var wav = CUtil.ClipBytes(Clip(1, 0.1f, 0.2f, 0.3f))!;

        // 44 header bytes plus three samples of 2 bytes each.
        Assert.Equal(50, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal("data"u8.ToArray(), wav[36..40]);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at));
        // The size at offset 4 leaves out the first 8 bytes: 50 - 8 = 42. The byte rate is 8000 ×
        // 1 channel × 2 bytes = 16000, and the data size is 3 × 2 = 6.
        Assert.Equal((42, 16, 1, 1, 8000, 16000, 2, 16, 6),
            (I32(4), I32(16), I16(20), I16(22), I32(24), I32(28), I16(32), I16(34), I32(40)));
    }

    [Theory]
    [InlineData(1.0f, 32767)]
    [InlineData(-1.0f, -32767)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0.00002f, 0)] // cut toward zero
    [InlineData(1.5f, 32767)] // beyond full scale: held at the end, not wrapped to a negative value
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void A_sample_becomes_a_16_bit_value_cut_toward_zero(float sample, short expected)
    {
        var wav = CUtil.ClipBytes(Clip(1, sample))!;
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(CUtil.HEADER_SIZE)));
    }

    [Fact]
    public void A_long_recording_converts_every_sample_as_a_single_one_does()
    {
        // The ramp must not contain an exact zero, because a dropped sample would shift the later
        // ones. It would cross zero at i = 500.5, between two samples. NaN and 0.99999 follow at
        // the end.
        var ramp = Enumerable.Range(1, 1001).Select(i => -1.5f + 3f * i / 1001f).Append(float.NaN).Append(0.99999f).ToArray();
        var wav = CUtil.ClipBytes(Clip(1, ramp))!;

        var pcm = Enumerable.Range(0, ramp.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(CUtil.HEADER_SIZE + 2 * i)));
        Assert.Equal(ramp.Select(CUtil.ToPcm16), pcm);
        Assert.Equal(new short[] { -32767, 32767, 0, 32766 }, new[] { ramp[0], ramp[1000], float.NaN, 0.99999f }.Select(CUtil.ToPcm16));
    }

    [Fact]
    public void Exact_zeros_are_dropped_wherever_they_stand_and_the_rest_reads_back_as_a_wav()
    {
        var wav = CUtil.ClipBytes(Clip(2, 0f, 0.25f, 0f, 0f, -0.25f, 0.5f, 0f, 0.75f, 0f, 0f))!;

        var back = AudioClip.DecodeWav(wav);
        // Six of the ten values are zeros. The four left over make 2 samples for each of the 2
        // channels, so dropping is done by single value, not by whole stereo frame.
        Assert.Equal((2, 8000, 2), (back.channels, back.frequency, back.samples));
        Assert.Equal(new[] { 8191, -8191, 16383, 24575 }, back.Samples.Select(f => (int)Math.Round(f * 32768)));
    }

    [Fact]
    public void A_streamed_clip_gives_the_same_bytes_as_the_same_samples_in_memory()
    {
        float[] samples = [0.1f, 0f, -0.2f, 0.3f, 0f, 0.4f];
        // Six values in two channels are 3 frames, hence a length of 3 / 8000 s.
        var streamed = new AudioClip("long", 2, 8000, 3 / 8000f, () => new Engine.Audio.SampleArrayReader(samples, 2, 8000));

        Assert.True(streamed.isStreamed);
        Assert.Equal(CUtil.ClipBytes(Clip(2, samples)), CUtil.ClipBytes(streamed));
    }

    [Fact]
    public void A_recording_of_nothing_but_zeros_gives_none()
    {
        Assert.Null(CUtil.ClipBytes(Clip(1, new float[8000 * 60])));
        Assert.Null(CUtil.ClipBytes(null));
    }
}
