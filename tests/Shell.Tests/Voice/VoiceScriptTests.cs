/*
 * Drives the exported voice functions from Lua, the way game scripts call them. The constructor
 * registers the exports in a fresh Lua environment. Each chunk leaves its results in Lua globals,
 * and Eval reads them back for the assertions. Recording and transfers move on only while the
 * fixture's host runs frames.
 */
using Engine.Assets;
using Engine.Audio;
using LuaBinding;

namespace Shell.Tests.Voice;

/// <summary>The voice calls as the scripts make them.</summary>
public sealed class VoiceScriptTests : VoiceFixture
{
    private readonly LuaEnv lua = new();

    public VoiceScriptTests() => ScriptExports.Register(lua);

    protected override void Release() => lua.Dispose();

    private object? Eval(string expression) => lua.DoString("return " + expression, "test")[0];

    [Fact]
    public void Without_a_microphone_StartVoice_calls_back_false_and_the_wav_writers_stay_off_the_script_api()
    {
        lua.DoString("LuaUtil.StartVoice(function(ok) started = ok end)", "test");

        Assert.Equal(false, Eval("started"));
        Assert.Equal(60.0, Eval("LuaUtil.GetVoiceTime()"));
        Assert.Equal(true, Eval("CUtil.ClipBytes ~= nil and CUtil.WriteHeader == nil and CUtil.ConvertAndWrite == nil"));
    }

    [Fact]
    public void A_script_records_uploads_and_plays_back_a_message()
    {
        Microphone.Backend = new WavFileMicrophone(new AudioClip("tone", Tone(3f), 1, 8000));
        lua.DoString("LuaUtil.StartVoice(function(ok) started = ok end)", "test");
        Assert.Equal(true, Eval("started"));
        RunSeconds(1.5f);
        // 1.5 seconds have been stepped, yet the script reads 1.0, so the time it sees is in whole
        // seconds.
        Assert.Equal(1.0, Eval("LuaUtil.GetVoiceTime()"));

        lua.DoString($$"""
            LuaUtil.StopVoice("10001", "3", "{{services.VoiceUploadUrl}}", function(path, clip)
              sent, sentClip = path, clip
              LuaUtil.PlayVoice(path, function(url, got) played, playedClip = url, got end)
            end)
            """, "test");
        Wait(() => Eval("playedClip") is not null, "the message did not come back");

        Assert.Equal(Eval("sent"), Eval("played"));
        var sent = Assert.IsType<AudioClip>(Eval("sentClip"));
        var played = Assert.IsType<AudioClip>(Eval("playedClip"));
        Assert.Equal(Pcm(sent), Pcm(played));
        // 1.5 s at 8000 Hz is 12000 samples. The upper bound allows for that, and the lower one
        // for the few exact zeros dropped when the WAV is written.
        Assert.InRange(played.samples, 11990, 12000);
    }
}
