namespace Engine.Desktop;

/// <summary>
/// Whether a sound device or sound server may be there to open. Trying where there is none loads the sound
/// servers' client libraries for good (megabytes) and costs a worker its milliseconds at every start. A machine
/// with sound has an ALSA or OSS device node, a sound server's socket or a way to start one, or a configuration
/// that routes ALSA elsewhere; only when none of these is found is the device left unopened. A few file checks,
/// made before the window opens.
/// </summary>
internal static class SoundProbe
{
    private static readonly string[] ServerSettings = ["PULSE_SERVER", "JACK_DEFAULT_SERVER", "AUDIODEV"];
    private static readonly string[] ServerSockets = ["pulse/native", "pipewire-0"];
    private static readonly string[] Files = ["/run/pulse/native", "/var/run/pulse/native", "/dev/dsp", "/etc/asound.conf", "/usr/bin/pulseaudio", "/usr/bin/pipewire"];

    public static bool DeviceMayOpen() => !OperatingSystem.IsLinux() || DeviceMayOpen(Environment.GetEnvironmentVariable, "/");

    /// <summary>The same, with the file system under <paramref name="root"/> and the given settings.</summary>
    internal static bool DeviceMayOpen(Func<string, string?> setting, string root)
    {
        foreach (var name in ServerSettings)
            if (!string.IsNullOrEmpty(setting(name))) return true;
        string home = setting("HOME") ?? "";
        string config = setting("XDG_CONFIG_HOME") ?? $"{home}/.config";
        var files = new List<string>(Files) { $"{home}/.asoundrc", $"{config}/alsa/asoundrc" };
        if (setting("PULSE_RUNTIME_PATH") is { Length: > 0 } pulse) files.Add($"{pulse}/native");
        // The user's runtime folder, named or not: any user's server this process may reach counts.
        var runtimeFolders = Entries(root, "/run/user", "*");
        if (setting("XDG_RUNTIME_DIR") is { Length: > 0 } runtime) runtimeFolders.Add(Path.Join(root, runtime));
        foreach (var folder in runtimeFolders)
            foreach (var socket in ServerSockets)
                if (Path.Exists(Path.Join(folder, socket))) return true;
        foreach (var file in files)
            if (file.StartsWith('/') && Path.Exists(Path.Join(root, file))) return true;
        return Entries(root, "/dev/snd", "*").Count > 0 || Entries(root, "/dev/shm", "jack*").Count > 0;
    }

    private static List<string> Entries(string root, string folder, string pattern)
    {
        try
        {
            var full = Path.Join(root, folder);
            return Directory.Exists(full) ? [.. Directory.EnumerateFileSystemEntries(full, pattern)] : [];
        }
        // A folder that cannot be read counts as holding something: the device is then tried.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return [folder]; }
    }
}
