/*
 * Checks the download and upload routines of VoiceData against a loopback HTTP server whose
 * answers each test chooses. Downloads go through PlayClip and report to a Received, which records
 * each call so that both the arguments and the number of calls can be checked. Uploads go through
 * the Upload helper, which runs GameUpload as a routine on a node. Nothing completes unless the
 * host runs frames, so the tests wait on a condition before they assert.
 */
using System.Text;
using Engine.Assets;
using Engine.Json;
using Engine.Scene;
using Engine.Web;
using Orv.HTTP;
using Shell.Tests.Fixtures;

namespace Shell.Tests.Voice;

public class VoiceTransferTests : VoiceFixture
{
    private sealed class Runner : Behaviour { }

    /// <summary>
    /// The samples must include a value other than zero: ClipBytes returns null for a recording of
    /// zeros alone, and the null-forgiving mark would only hide that.
    /// </summary>
    private static byte[] Wav(params float[] samples) => CUtil.ClipBytes(new AudioClip("m", samples, 1, 8000))!;

    /// <summary>
    /// The answer is URL-escaped first and table-encoded second, so a reader has to undo the two in
    /// the opposite order.
    /// </summary>
    private static string Encoded(string json) => ObfuseTableBase64.encode(UrlEscaping.Escape(json));

    [Fact]
    public void A_failed_download_calls_back_once_with_nothing_and_bytes_that_are_no_wav_give_the_url_without_a_clip()
    {
        using var server = new LoopbackHttpServer((req, _) => req.Url!.AbsolutePath == "/junk"
            ? new(200, Encoding.ASCII.GetBytes("not a wav"))
            : new(404, []));
        var missing = new Received();
        var junk = new Received();
        var nowhere = new Received();
        VoiceData.PlayClip(server.Url("/gone.wav"), missing.Callback);
        VoiceData.PlayClip(server.Url("/junk"), junk.Callback);
        VoiceData.PlayClip(null, nowhere.Callback);
        // Even without a URL the callback does not run inside PlayClip; it arrives in a later
        // frame.
        Assert.Empty(nowhere.calls);
        Wait(() => missing.calls.Count > 0 && junk.calls.Count > 0, "the downloads did not finish");
        // The extra frames give a wrongly repeated callback time to show up before Assert.Single
        // counts the calls.
        host.RunFrames(10);

        Assert.Equal((null, null), Assert.Single(missing.calls));
        Assert.Equal((null, null), Assert.Single(nowhere.calls));
        Assert.Equal((server.Url("/junk"), null), Assert.Single(junk.calls));
    }

    [Fact]
    public void Downloads_in_flight_together_each_load_their_own_message()
    {
        // The messages hold 2, 3 and 4 samples with different values, so a mixed-up download shows
        // in the length as well as in the content.
        var messages = new Dictionary<string, byte[]>
        {
            ["/a"] = Wav(0.1f, 0.2f), ["/b"] = Wav(-0.3f, -0.4f, -0.5f), ["/c"] = Wav(0.6f, 0.7f, 0.8f, 0.9f),
        };
        using var server = new LoopbackHttpServer((req, _) => new(200, messages[req.Url!.AbsolutePath]));
        var got = messages.Keys.ToDictionary(k => k, _ => new Received());
        foreach (var (key, received) in got) VoiceData.PlayClip(server.Url(key), received.Callback);
        Wait(() => got.Values.All(r => r.calls.Count > 0), "the downloads did not finish");

        foreach (var (key, received) in got)
        {
            var (url, clip) = Assert.Single(received.calls);
            Assert.Equal(server.Url(key), url);
            Assert.Equal(Pcm(AudioClip.DecodeWav(messages[key])), Pcm(clip!));
        }
        var folder = Engine.Device.Application.persistentDataPath;
        // These exact names can be expected because the fixture deletes every new*.wav before the
        // test. A download that finds new1.wav in use gets a suffixed name.
        Assert.True(File.Exists(Path.Combine(folder, "new1.wav")));
        Assert.True(File.Exists(Path.Combine(folder, "new1-2.wav")));
    }

    [Theory]
    [InlineData(200, "{\"code\":0,\"msg\":\"refused\"}", true)]
    [InlineData(200, "{\"code\":1}", true)]          // no data.path: unreadable
    [InlineData(200, "this is not the codec", false)]
    [InlineData(500, "", false)]                     // a failed post gives the empty text
    public void An_upload_answer_other_than_code_1_with_a_path_calls_nothing(int status, string answer, bool encode)
    {
        using var server = new LoopbackHttpServer((_, _) => new(status, Encoding.ASCII.GetBytes(encode ? Encoded(answer) : answer)));
        var received = Upload(server.Url("/up"));
        Assert.Empty(received.calls);
    }

    [Fact]
    public void An_upload_answer_with_code_1_hands_over_the_path_and_the_local_recording_and_sends_the_documented_form()
    {
        string? contentType = null;
        byte[] body = [];
        using var server = new LoopbackHttpServer((req, b) =>
        {
            (contentType, body) = (req.ContentType, b);
            return new(200, Encoding.ASCII.GetBytes(Encoded("{\"code\":1,\"data\":{\"path\":\"http://v/1.wav\"}}")));
        });
        var received = Upload(server.Url("/up"));

        var (path, clip) = Assert.Single(received.calls);
        Assert.Equal("http://v/1.wav", path);
        // 0.25 × 32767 is 8191.75, which is cut to 8191; the negative sample is cut toward zero in
        // the same way.
        Assert.Equal(new short[] { 8191, -8191 }, Pcm(clip!));
        string text = Encoding.Latin1.GetString(body);
        Assert.StartsWith("multipart/form-data", contentType);
        // Gives the position of the first match, or -1 when there is none. The patterns accept
        // field names with or without quotes.
        int At(string pattern) => System.Text.RegularExpressions.Regex.Match(text, pattern) is { Success: true } m ? m.Index : -1;
        int uid = At("name=\"?uid\"?\r\n"), zone = At("name=\"?zoneid\"?\r\n"), file = At("name=\"?file\"?; filename=\"?test.mp3");
        Assert.True(uid >= 0 && uid < zone && zone < file, text);
        Assert.Contains("Content-Type: audio/x-wav", text[zone..]);
    }

    /// <summary>
    /// Writes a two-sample recording, posts it and returns only when the routine has ended. That
    /// makes an empty call list conclusive: no callback can still be on its way.
    /// </summary>
    private Received Upload(string url)
    {
        string path = Path.Combine(Engine.Device.Application.persistentDataPath, "new.wav");
        File.WriteAllBytes(path, Wav(0.25f, -0.25f));
        var form = new WebForm();
        form.AddField("uid", "7");
        form.AddField("zoneid", "2");
        form.AddBinaryData("file", File.ReadAllBytes(path), "test.mp3", "audio/x-wav");
        var received = new Received();
        var routine = new Node("runner").AddComponent<Runner>().StartRoutine(VoiceData.GameUpload(url, form, received.Callback, path))!;
        Wait(() => routine.IsDone, "the upload routine did not end");
        return received;
    }
}
