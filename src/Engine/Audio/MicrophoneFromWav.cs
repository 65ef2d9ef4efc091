using Engine.Assets;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// A virtual microphone that "hears" a WAV file: a capture delivers the file's sound (mixed to mono, resampled to
/// the asked frequency) at the pace of the engine's unscaled clock, then silence. For tests, CI and developers
/// without a microphone. Main thread.
/// </summary>
public sealed class WavFileMicrophone : IMicrophoneBackend
{
    public const string DeviceName = "Virtual microphone";

    private readonly AudioClip source;

    public WavFileMicrophone(AudioClip source) => this.source = source;

    /// <summary>Reads <paramref name="path"/>; throws <see cref="InvalidDataException"/> or an IO error saying what is wrong with it.</summary>
    public static WavFileMicrophone FromFile(string path) =>
        new(AudioClip.DecodeWav(File.ReadAllBytes(path), Path.GetFileName(path)));

    public IReadOnlyList<string> Devices => [DeviceName];

    public IMicrophoneCapture? Open(string? device, int frequency, int bufferSamples) =>
        device is null || device == DeviceName ? new Capture(Resample(source, frequency), frequency) : null;

    /// <summary>The source as mono at <paramref name="frequency"/> Hz, by linear interpolation.</summary>
    private static float[] Resample(AudioClip clip, int frequency)
    {
        int c = clip.channels, frames = clip.samples;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int ch = 0; ch < c; ch++) sum += clip.Samples[i * c + ch];
            mono[i] = sum / c;
        }
        if (clip.frequency == frequency || frames == 0) return mono;
        var result = new float[(int)((long)frames * frequency / clip.frequency)];
        double step = (double)clip.frequency / frequency;
        for (int i = 0; i < result.Length; i++)
        {
            double at = i * step;
            int j = (int)at;
            float next = j + 1 < frames ? mono[j + 1] : mono[j];
            result[i] = (float)(mono[j] + (next - mono[j]) * (at - j));
        }
        return result;
    }

    private sealed class Capture(float[] sound, int frequency) : IMicrophoneCapture
    {
        private readonly double startedAt = Time.unscaledTime;
        private long delivered;

        public int Read(Span<float> into)
        {
            long due = (long)((Time.unscaledTime - startedAt) * frequency);
            int count = (int)Math.Min(into.Length, Math.Max(0, due - delivered));
            for (int i = 0; i < count; i++)
            {
                long at = delivered + i;
                into[i] = at < sound.Length ? sound[at] : 0f;
            }
            delivered += count;
            return count;
        }

        public void Dispose() { }
    }
}
