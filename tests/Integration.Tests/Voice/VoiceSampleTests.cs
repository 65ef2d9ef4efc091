/*
 * Runs the voice sample in a separate headless Player process and judges it by exit code and
 * printed lines. One test feeds it a real clip and follows the message's length from upload to
 * playback; the other feeds it a text file and expects a refusal.
 */
using Integration.Tests.Desktop;

namespace Integration.Tests.Voice;

/// <summary>The voice content sample run by the Player with its virtual microphone and local voice service.</summary>
public sealed class VoiceSampleTests : IDisposable
{
    private readonly string folder = PlayerProcess.NewFolder();

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The run is bounded twice, by 90 seconds and by 100000 frames. Its data goes under the
    /// temporary folder, so Dispose removes it too.
    /// </summary>
    private PlayerProcess.Result Run(string microphone) => PlayerProcess.Run(TimeSpan.FromSeconds(90), "--headless",
        "--frames", "100000", "--content", PlayerProcess.RepoFile("samples/voice"), "--microphone", microphone,
        "--data-dir", Path.Combine(folder, "data"));

    [Fact]
    public void The_spoken_clip_is_recorded_uploaded_downloaded_and_played_back_unchanged()
    {
        var result = Run(PlayerProcess.RepoFile("samples/demo/files/voice/hello.wav"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var lines = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("voice: ")).ToArray();
        Assert.Equal(["voice: recording true", "voice: recorded 1 s"], lines[..2]);
        var uploaded = Assert.Single(lines, l => l.StartsWith("voice: uploaded "));
        // "voice: uploaded 1200 ms" splits into four words, and index 2 is the 1200. The download
        // line must repeat that number exactly.
        int ms = int.Parse(uploaded.Split(' ')[2]);
        Assert.InRange(ms, 500, 1500); // 1.5 s recorded, less the clip's exactly silent samples
        Assert.Contains($"voice: downloaded {ms} ms", lines);
        Assert.Equal("voice: done: played back the same message", lines[^1]);
    }

    [Fact]
    public void A_microphone_file_that_is_not_a_wav_stops_the_player_with_the_reason()
    {
        string notWav = Path.Combine(folder, "notes.wav");
        File.WriteAllText(notWav, "plain text");
        var result = Run(notWav);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("--microphone expects a readable WAV file", result.Errors);
        Assert.Contains("notes.wav", result.Errors);
    }
}
