using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;

namespace Engine.Desktop;

/// <summary>
/// Microphone capture through OpenAL (the system's libopenal). The capture calls are the ALC capture extension,
/// reached by their exported addresses; a machine without the library or without a capture device lists no device
/// and opens nothing. Main thread.
/// </summary>
public sealed unsafe class OpenAlMicrophoneBackend : IMicrophoneBackend
{
    private const int CaptureDeviceSpecifier = 0x310;
    private const int CaptureSamples = 0x312;
    private const int Mono16 = 0x1101;

    // The library's names on Linux, macOS and Windows, most specific first.
    private static readonly string[] LibraryNames =
        ["libopenal.so.1", "libopenal.so", "libopenal.1.dylib", "libopenal.dylib", "OpenAL32.dll", "soft_oal.dll"];

    private readonly nint library;
    private readonly delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint> openDevice;
    private readonly delegate* unmanaged[Cdecl]<nint, byte> closeDevice;
    private readonly delegate* unmanaged[Cdecl]<nint, void> start;
    private readonly delegate* unmanaged[Cdecl]<nint, void> stop;
    private readonly delegate* unmanaged[Cdecl]<nint, void*, int, void> samples;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int*, void> getIntegers;
    private readonly delegate* unmanaged[Cdecl]<nint, int, byte*> getString;

    private OpenAlMicrophoneBackend(nint library)
    {
        this.library = library;
        openDevice = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint>)Proc("alcCaptureOpenDevice");
        closeDevice = (delegate* unmanaged[Cdecl]<nint, byte>)Proc("alcCaptureCloseDevice");
        start = (delegate* unmanaged[Cdecl]<nint, void>)Proc("alcCaptureStart");
        stop = (delegate* unmanaged[Cdecl]<nint, void>)Proc("alcCaptureStop");
        samples = (delegate* unmanaged[Cdecl]<nint, void*, int, void>)Proc("alcCaptureSamples");
        getIntegers = (delegate* unmanaged[Cdecl]<nint, int, int, int*, void>)Proc("alcGetIntegerv");
        getString = (delegate* unmanaged[Cdecl]<nint, int, byte*>)Proc("alcGetString");
    }

    /// <summary>The capture backend, or null (logged) when OpenAL or its capture calls are missing.</summary>
    public static OpenAlMicrophoneBackend? TryCreate()
    {
        try
        {
            foreach (var name in LibraryNames)
                if (NativeLibrary.TryLoad(name, out var library)) return new OpenAlMicrophoneBackend(library);
            throw new DllNotFoundException($"none of {string.Join(", ", LibraryNames)} loads");
        }
        catch (Exception e)
        {
            // Whatever keeps the library from loading (missing, wrong architecture, no capture calls) means no microphone.
            Log.Warning($"MICROPHONE: OpenAL is not available ({e.Message}); recording reports no device");
            return null;
        }
    }

    private void* Proc(string name) =>
        NativeLibrary.TryGetExport(library, name, out var p) ? (void*)p : throw new EntryPointNotFoundException($"OpenAL has no {name}");

    /// <summary>The capture devices that open; listed once, since a listed device may still refuse to open (no sound server).</summary>
    public IReadOnlyList<string> Devices => devices ??= ListOpenable();

    private IReadOnlyList<string>? devices;

    private List<string> ListOpenable()
    {
        // A list of zero-terminated names ending with an empty one.
        byte* list = getString(0, CaptureDeviceSpecifier);
        var names = new List<string>();
        while (list != null && *list != 0)
        {
            var name = Marshal.PtrToStringUTF8((nint)list) ?? "";
            list += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
            using var probe = Open(name, 8000, 800);
            if (probe is not null) names.Add(name);
        }
        if (names.Count == 0) Log.Info("MICROPHONE: no capture device opens; recording reports no device");
        return names;
    }

    public IMicrophoneCapture? Open(string? device, int frequency, int bufferSamples)
    {
        byte[]? name = device is null ? null : System.Text.Encoding.UTF8.GetBytes(device + "\0");
        fixed (byte* n = name)
        {
            nint handle = openDevice(n, (uint)frequency, Mono16, bufferSamples);
            if (handle == 0) return null;
            start(handle);
            return new Capture(this, handle);
        }
    }

    private sealed class Capture(OpenAlMicrophoneBackend al, nint handle) : IMicrophoneCapture
    {
        private short[] pcm = [];
        private bool closed;

        public int Read(Span<float> into)
        {
            if (closed) return 0;
            int available;
            al.getIntegers(handle, CaptureSamples, 1, &available);
            int count = Math.Min(available, into.Length);
            if (count <= 0) return 0;
            if (pcm.Length < count) pcm = new short[count];
            fixed (short* p = pcm) al.samples(handle, p, count);
            for (int i = 0; i < count; i++) into[i] = pcm[i] / 32768f;
            return count;
        }

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            al.stop(handle);
            al.closeDevice(handle);
        }
    }
}
