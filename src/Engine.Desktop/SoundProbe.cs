using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a sound device or sound server may be there to open. Trying where there is none loads the sound
/// servers' client libraries for good (megabytes) and costs a worker its milliseconds at every start. A machine
/// with sound has an ALSA or OSS device node, a sound server's socket or a way to start one, or a configuration
/// that routes ALSA elsewhere; only when none of these is found is the device left unopened.
/// </summary>
internal static partial class SoundProbe
{
    public static bool DeviceMayOpen() =>
        !OperatingSystem.IsLinux() || DeviceMayOpen(Environment.GetEnvironmentVariable, "/", getuid());

    /// <summary>The same, with the file system under <paramref name="root"/> and the given settings and user.</summary>
    internal static bool DeviceMayOpen(Func<string, string?> setting, string root, uint uid)
    {
        if (new[] { "PULSE_SERVER", "JACK_DEFAULT_SERVER", "AUDIODEV" }.Any(v => !string.IsNullOrEmpty(setting(v)))) return true;
        string home = setting("HOME") ?? "", config = setting("XDG_CONFIG_HOME") ?? $"{home}/.config";
        var serverFolders = new[] { setting("XDG_RUNTIME_DIR"), $"/run/user/{uid}" }.Where(d => !string.IsNullOrEmpty(d));
        var serverSockets = serverFolders.SelectMany(d => new[] { $"{d}/pulse/native", $"{d}/pipewire-0" })
            .Concat(string.IsNullOrEmpty(setting("PULSE_RUNTIME_PATH")) ? [] : [$"{setting("PULSE_RUNTIME_PATH")}/native"])
            .Concat(["/run/pulse/native", "/var/run/pulse/native"]);
        string[] others = ["/dev/dsp", "/etc/asound.conf", $"{home}/.asoundrc", $"{config}/alsa/asoundrc", "/usr/bin/pulseaudio", "/usr/bin/pipewire"];
        return serverSockets.Concat(others).Any(f => f.StartsWith('/') && Path.Exists(Path.Join(root, f)))
            || HasEntries(Path.Join(root, "/dev/snd"), "*")
            || HasEntries(Path.Join(root, "/dev/shm"), "jack*");
    }

    private static bool HasEntries(string folder, string pattern)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, pattern).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    [LibraryImport("libc")]
    private static partial uint getuid();
}
