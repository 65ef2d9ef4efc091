using Engine.Assets;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// The microphone: records one device at a time into a clip of a fixed length, which fills as the device delivers.
/// Captured samples are moved into the clip whenever the recording is looked at (position, state, end), so the
/// backend's buffer is sized to hold the whole clip. Main thread.
/// </summary>
public static class Microphone
{
    private static IMicrophoneBackend backend = NullMicrophoneBackend.Instance;
    private static Recording? current;

    private sealed class Recording(string? device, AudioClip clip, IMicrophoneCapture capture, bool loop)
    {
        public readonly string? device = device;
        public readonly AudioClip clip = clip;
        public readonly IMicrophoneCapture capture = capture;
        public readonly bool loop = loop;
        public int position;
        public bool full;
    }

    /// <summary>The capture backend; the desktop host or the Player sets one, null restores "no device".</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IMicrophoneBackend Backend
    {
        get => backend;
        set
        {
            EndCurrent();
            backend = value ?? NullMicrophoneBackend.Instance;
        }
    }

    /// <summary>Names of the capture devices; empty when the machine has none.</summary>
    public static string[] devices => [.. backend.Devices];

    /// <summary>
    /// Starts recording <paramref name="deviceName"/> (null: the default device) into a new mono clip of
    /// <paramref name="lengthSec"/> seconds at <paramref name="frequency"/> Hz. Without <paramref name="loop"/> it stops
    /// by itself once the clip is full. A running recording is ended first. Null when no device opens.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        EndCurrent();
        if (lengthSec <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSec), $"expected a length and frequency above 0, got {lengthSec} s at {frequency} Hz");
        long total = (long)lengthSec * frequency;
        if (total > int.MaxValue / 4) throw new ArgumentOutOfRangeException(nameof(lengthSec), $"{lengthSec} s at {frequency} Hz is too long to record");
        var capture = backend.Open(deviceName, frequency, (int)total);
        if (capture is null)
        {
            Log.Warning($"MICROPHONE: '{deviceName ?? "default"}' does not open");
            return null;
        }
        var clip = new AudioClip("Microphone", new float[total], 1, frequency);
        current = new Recording(deviceName, clip, capture, loop);
        return clip;
    }

    /// <summary>Stops recording; the clip keeps what was recorded.</summary>
    public static void End(string? deviceName)
    {
        if (Matches(deviceName)) EndCurrent();
    }

    /// <summary>Whether <paramref name="deviceName"/> is recording (a full, non-looping clip has stopped).</summary>
    public static bool IsRecording(string? deviceName)
    {
        if (!Matches(deviceName)) return false;
        Pump(current!);
        return !current!.full;
    }

    /// <summary>Samples recorded so far into the clip (where the next one goes when looping); 0 when not recording.</summary>
    public static int GetPosition(string? deviceName)
    {
        if (!Matches(deviceName)) return 0;
        Pump(current!);
        return current!.position;
    }

    private static bool Matches(string? deviceName) =>
        current is not null && (deviceName is null || current.device is null || current.device == deviceName);

    private static void EndCurrent()
    {
        if (current is null) return;
        Pump(current);
        current.capture.Dispose();
        current = null;
    }

    private static void Pump(Recording r)
    {
        var samples = r.clip.Samples;
        while (!r.full)
        {
            int read = r.capture.Read(samples.AsSpan(r.position));
            if (read == 0) return;
            r.position += read;
            if (r.position < samples.Length) continue;
            if (r.loop) r.position = 0;
            else r.full = true;
        }
    }
}
