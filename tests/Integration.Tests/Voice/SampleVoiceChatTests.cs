/*
 * Plays the sample game in process by pressing at the centres of named widgets and running frames
 * until an expected log line, label or tool entry appears. StartInLobby has to come first in a
 * test, as it starts the services, installs the microphone and boots the game. The microphone is
 * static state shared beyond one test, so Dispose takes it out again.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Integration.Tests.Boot;

namespace Integration.Tests.Voice;

/// <summary>The sample game's voice bar, played with touches on the headless host against the local services.</summary>
public sealed class SampleVoiceChatTests : IDisposable
{
    private readonly BootFixture game = new(BootFixture.SampleContent);
    private readonly string servicesData = Directory.CreateTempSubdirectory("voice-chat-").FullName;
    private Player.LocalServices? services;

    /// <summary>
    /// The folder goes last, after the game and the services that were given it. The services are
    /// still null if a test fails before starting them.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        services?.Dispose();
        Microphone.Backend = null;
        Directory.Delete(servicesData, true);
    }

    private void StartInLobby()
    {
        // Services, their script export and the microphone are all in place before Boot; the chat
        // line then marks the lobby as reached.
        services = Player.LocalServices.Start(servicesData, servicesData);
        ScriptExports.AddHostClass(typeof(Player.LocalServices), Player.PlayerApp.LocalServicesMembers);
        Microphone.Backend = WavFileMicrophone.FromFile(Path.Combine(BootFixture.SampleContent, "files", "voice", "hello.wav"));
        game.Boot();
        Assert.True(game.RunUntil(() => Has("sample: chat from player: hello, lobby")), Log());
    }

    /// <summary>
    /// Holds for 60 frames per second asked, so 1.5 becomes 90 frames. Has also accepts older
    /// lines, so a second call in one test could be satisfied by the first upload.
    /// </summary>
    private void Talk(float seconds)
    {
        var talk = Centre("talk");
        game.Host.Input.PointerDown(0, talk);
        game.Host.RunFrames((int)(seconds * 60));
        game.Host.Input.PointerUp(0, talk);
        Assert.True(game.RunUntil(() => Has("voice: uploaded ")), Log());
    }

    [Fact]
    public void The_recorder_opened_from_the_lobby_lists_the_voice_requests_made_while_recording()
    {
        StartInLobby();
        game.Host.Tap(Centre("recorder"));
        var tool = Assert.IsType<UrlModelTool>(UrlModelMain.mIns?.ctrl);
        tool.modelnameinput!.text = "voice";
        tool.startbtn!.onClick.Invoke();
        // The model id has to be filled in before Talk, or the upload could happen outside the
        // recording.
        Assert.True(game.RunUntil(() => tool.data.modelid != ""), Log());

        Talk(0.5f);
        string upload = Player.LocalServices.httpBase + "/voice/upload";
        Assert.True(game.RunUntil(() => tool.data.logdata.Contains("上报成功" + upload)), string.Join("\n", tool.data.logdata));
        // The list is keyed by the bare address and holds the same address with its query.
        Assert.Equal(upload + "?uid=player&zoneid=1", tool.data.Getulist(tool.data.modelid)![upload]);
    }

    [Fact]
    public void Holding_the_talk_button_posts_a_voice_message_that_a_tap_downloads_and_plays()
    {
        StartInLobby();

        Talk(1.5f);
        Assert.True(game.RunUntil(() => Label("voicemsg").StartsWith("▶ player")), Log());

        game.Host.Tap(Centre("voicemsg"));
        Assert.True(game.RunUntil(() => Has("voice: playing ")), Log());
        var speaker = Node.FindInScene("voicebar")!.GetComponent<AudioSource>()!;
        Assert.True(speaker.isPlaying);
        Assert.InRange(speaker.clip!.length, 0.5f, 1.5f); // 1.5 s recorded, less the exactly silent samples
    }

    /// <summary>
    /// Enumerated under the lock, since a line added meanwhile would break the enumeration.
    /// </summary>
    private bool Has(string start) { lock (game.Lines) return game.Lines.Any(l => l.StartsWith(start)); }

    private string Log() { lock (game.Lines) return string.Join("\n", game.Lines); }

    /// <summary>
    /// A missing node or text gives an empty string, so a wait can poll before the message exists.
    /// </summary>
    private static string Label(string button) => Node.FindInScene(button + "/label")?.GetComponent<Text>()?.text ?? "";

    // The screen point at the centre of a widget of the lower UI canvas, seen through its camera.
    private static Vector2 Centre(string name)
    {
        // Entries 0 and 2 are opposite corners, so half their sum is the centre: (10, 20) and (30,
        // 60) give (20, 40).
        var corners = new Vector3[4];
        Node.FindInScene(name)!.GetComponent<UIRect>()!.GetWorldCorners(corners);
        var camera = WindowManager.mIns!.lowCamera!.GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        return new Vector2(p.X, p.Y);
    }
}
