namespace Engine.Audio;

/// <summary>
/// Where recorded sound comes from: a capture device, a file that stands in for one, or nothing. Main thread.
/// </summary>
public interface IMicrophoneBackend
{
    /// <summary>Names of the capture devices; empty when there is none.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Starts capturing mono samples at <paramref name="frequency"/> Hz, or null when the device does not open.</summary>
    /// <param name="bufferSamples">How many samples the capture must be able to hold between two reads.</param>
    IMicrophoneCapture? Open(string? device, int frequency, int bufferSamples);
}

/// <summary>One running capture.</summary>
public interface IMicrophoneCapture : IDisposable
{
    /// <summary>Copies the samples captured since the last read (at most <paramref name="into"/>'s length); returns how many.</summary>
    int Read(Span<float> into);
}

/// <summary>No capture device: nothing to list, nothing opens.</summary>
public sealed class NullMicrophoneBackend : IMicrophoneBackend
{
    public static readonly NullMicrophoneBackend Instance = new();

    public IReadOnlyList<string> Devices => [];

    public IMicrophoneCapture? Open(string? device, int frequency, int bufferSamples) => null;
}

/// <summary>
/// A backend made on its first use: loading a sound library costs tens of milliseconds and megabytes that a session
/// which never records should not pay at its start. A backend that could not be made (null, or a failure) is
/// "no device". Main thread.
/// </summary>
public sealed class DeferredMicrophoneBackend(Func<IMicrophoneBackend?> make) : IMicrophoneBackend
{
    private IMicrophoneBackend? made;

    private IMicrophoneBackend Made
    {
        get
        {
            if (made is not null) return made;
            try { made = make(); }
            catch (Exception e) { Engine.Logging.Log.Warning($"MICROPHONE: no capture backend ({e.Message}); recording reports no device"); }
            return made ??= NullMicrophoneBackend.Instance;
        }
    }

    public IReadOnlyList<string> Devices => Made.Devices;

    public IMicrophoneCapture? Open(string? device, int frequency, int bufferSamples) => Made.Open(device, frequency, bufferSamples);
}
