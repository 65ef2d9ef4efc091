/*
 * Checks when SoundProbe.DeviceMayOpen says a sound device is worth opening, without touching the
 * machine's own devices. Each test builds a fake file system under a temporary root and passes
 * settings through a lookup function in place of environment variables.
 */
using Engine.Desktop;

namespace Integration.Tests.Desktop;

public sealed class SoundProbeTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("soundprobe-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// A name missing from the settings, or no settings at all, looks up as null, like an unset
    /// variable.
    /// </summary>
    private bool MayOpen(Dictionary<string, string>? settings = null) =>
        SoundProbe.DeviceMayOpen(name => settings?.GetValueOrDefault(name), root);

    /// <summary>
    /// Creates an empty file, parent folders included; the probe's answer here depends on the path,
    /// not on content.
    /// </summary>
    private void Touch(string path)
    {
        var full = Path.Join(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, []);
    }

    [Fact]
    public void A_machine_with_no_device_server_or_configuration_is_left_unopened()
    {
        // These are near misses: a sound folder without a device, an unrelated shared-memory file
        // and a runtime folder without a sound socket.
        Directory.CreateDirectory(Path.Join(root, "dev/snd"));
        Touch("dev/shm/sem.other");
        Touch("run/user/1001/bus");
        Assert.False(MayOpen(new() { ["HOME"] = "/home/player" }));
    }

    [Theory]
    [InlineData("dev/snd/controlC0")]
    [InlineData("dev/dsp")]
    [InlineData("run/user/1000/pulse/native")]
    [InlineData("run/user/1000/pipewire-0")]
    [InlineData("var/run/pulse/native")]
    [InlineData("etc/asound.conf")]
    [InlineData("home/player/.asoundrc")]
    [InlineData("home/player/.config/alsa/asoundrc")]
    [InlineData("usr/bin/pulseaudio")]
    [InlineData("dev/shm/jack-1000-0")]
    public void Any_device_node_server_socket_or_sound_configuration_is_tried(string path)
    {
        Touch(path);
        Assert.True(MayOpen(new() { ["HOME"] = "/home/player" }));
    }

    [Theory]
    [InlineData("PULSE_SERVER", "tcp:192.0.2.1")]
    [InlineData("JACK_DEFAULT_SERVER", "default")]
    public void A_sound_server_named_in_the_settings_is_tried(string name, string value) =>
        Assert.True(MayOpen(new() { [name] = value }));

    [Fact]
    public void The_runtime_folder_named_in_the_settings_is_searched()
    {
        // The setting says /xdg while the file is at xdg below the root, so the probe has to
        // resolve the configured absolute path under that root.
        Touch("xdg/pulse/native");
        Assert.True(MayOpen(new() { ["XDG_RUNTIME_DIR"] = "/xdg" }));
    }
}
