/*
 * Checks video playback against a headless host whose clock moves 0.05 s a frame, so the expected
 * picture, loop count and end follow by arithmetic from a clip's length and rate. A test builds a
 * clip from generated textures, a sprite sheet or a folder, hands it to a player on a fresh node,
 * calls Play and steps the host. xUnit creates and disposes one instance of the class per test, so
 * tests share no host.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Two of these frames make one picture of a clip at the helper's default rate of 10 a second.
    /// </summary>
    private readonly HeadlessHost host = new(0.05f);
    private readonly string originalPackaged = Application.streamingAssetsPath;

    public void Dispose()
    {
        // The path is static and would outlast the test that changes it, so it is put back
        // whatever the test did.
        Application.streamingAssetsPath = originalPackaged;
        host.Dispose();
    }

    private static VideoClip Clip(int frames, float rate = 10f) =>
        VideoClip.FromPictures("c", Enumerable.Range(0, frames).Select(i => new Texture(2, 2) { name = $"f{i}" }), rate);

    /// <summary>
    /// With playOnAwake off, playback waits for the test's own Play call; a null clip leaves the
    /// source to the url.
    /// </summary>
    private VideoPlayer Player(VideoClip? clip)
    {
        var player = new Node("video").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = clip;
        return player;
    }

    [Fact]
    public void Plays_for_the_clips_length_in_game_time_then_reports_finished()
    {
        var player = Player(Clip(5)); // 0.5 s at 10 frames a second
        int started = 0, finished = 0;
        player.started += _ => started++;
        player.loopPointReached += _ => finished++;

        player.Play();
        Assert.True(player.isPlaying);
        // 4 x 0.05 s = 0.2 s, which is picture index 2; the six frames after that reach 0.5 s, the
        // clip's end.
        host.RunFrames(4);
        Assert.Equal((true, 2L), (player.isPlaying, player.frame));
        host.RunFrames(6);

        Assert.False(player.isPlaying);
        Assert.Equal((1, 1), (started, finished));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_stop_rewinds()
    {
        var player = Player(Clip(2));
        player.isLooping = true;
        int loops = 0;
        player.loopPointReached += _ => loops++;

        player.Play();
        // 0.45 s of a 0.2 s clip passes its end at 0.2 and 0.4, hence two loops.
        host.RunFrames(9);

        Assert.True(player.isPlaying);
        Assert.Equal(2, loops);
        player.Stop();
        Assert.Equal((false, 0.0), (player.isPlaying, player.time));
    }

    [Fact]
    public void Play_on_an_inactive_node_does_nothing_and_deactivating_stops_it()
    {
        var player = Player(Clip(10));
        player.node.SetActive(false);
        player.Play();
        Assert.False(player.isPlaying);

        player.node.SetActive(true);
        player.Play();
        player.node.SetActive(false);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Frames_go_into_the_target_raw_image_or_across_the_target_camera()
    {
        var sheet = new Texture(4, 4);
        var clip = VideoClip.FromSpriteSheet("sheet", sheet, 2, 2, 3, 10f);
        var player = Player(clip);
        var raw = new Node("raw").AddComponent<RawImage>();
        player.renderMode = VideoRenderMode.RawImage;
        player.targetRawImage = raw;
        player.Play();
        // 0.25 s at 10 pictures a second shows index 2, the last of the three cells.
        host.RunFrames(5);
        Assert.Same(sheet, raw.texture);
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), raw.uvRect); // third cell: second row, first column

        var camera = new Node("eye").AddComponent<Camera>();
        player.Stop();
        player.renderMode = VideoRenderMode.CameraNearPlane;
        player.targetCamera = camera;
        player.Play();
        // The raw image has no canvas above it, and Assert.Single demands that the camera's
        // picture is the one item drawn.
        var items = FrameBuilder.Build(host.Loop).Items;
        Assert.Same(sheet, Assert.Single(items).State.Texture);
        player.Stop();
        Assert.Empty(FrameBuilder.Build(host.Loop).Items);
    }

    [Fact]
    public void A_url_loads_a_folder_of_frames_below_the_packaged_data_and_may_not_climb_out()
    {
        var packaged = TestFiles.NewFolder();
        Directory.CreateDirectory(Path.Combine(packaged, "logo"));
        foreach (var f in Directory.GetFiles(TestFiles.Repo("samples/demo/files/logo")).Take(3))
            File.Copy(f, Path.Combine(packaged, "logo", Path.GetFileName(f)));
        Application.streamingAssetsPath = packaged;
        // Capturing starts before Play, because the refusal is reported through the log and not by
        // an exception.
        using var log = new LogCapture();

        var player = Player(null);
        player.url = "logo";
        player.Play();
        Assert.Equal((true, 3), (player.isPlaying, player.clip!.frameCount));

        var escaping = Player(null);
        escaping.url = "../logo";
        escaping.Play();
        Assert.False(escaping.isPlaying);
        Assert.Contains(log.Errors, e => e.StartsWith("VIDEO:") && e.Contains("refused"));
        Directory.Delete(packaged, true);
    }
}
