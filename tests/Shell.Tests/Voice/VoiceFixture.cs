using DevServers.Http;
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;

namespace Shell.Tests.Voice;

/// <summary>
/// A stepped headless host at 50 frames a second with the Lua manager that runs the transfers, the local voice
/// service on loopback, and the microphone reset to "no device" afterwards.
/// </summary>
public abstract class VoiceFixture : IDisposable
{
    public const float FrameDelta = 0.02f;

    protected readonly HeadlessHost host = new(FrameDelta);
    protected readonly HttpServices services = HttpServices.Start(new HttpServicesOptions());

    protected VoiceFixture()
    {
        new Node("Kernel").AddComponent<LuaManager>();
        foreach (var f in Directory.GetFiles(Engine.Device.Application.persistentDataPath, "new*.wav")) File.Delete(f);
    }

    public void Dispose()
    {
        Release();
        VoiceData.voice = null;
        Microphone.Backend = null;
        services.Dispose();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>What a test class holds beyond the fixture, released first.</summary>
    protected virtual void Release() { }

    /// <summary>A sine tone at 8000 Hz; its first sample is exactly 0.</summary>
    protected static float[] Tone(float seconds, float hz = 440f, float amplitude = 0.5f) =>
        Enumerable.Range(0, (int)(seconds * 8000)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / 8000f)).ToArray();

    protected static short[] Pcm(IEnumerable<float> samples) => samples.Where(v => v != 0f).Select(CUtil.ToPcm16).ToArray();

    protected static short[] Pcm(AudioClip clip) => clip.Samples.Select(f => (short)Math.Round(f * 32768)).ToArray();

    protected void RunSeconds(float seconds) => host.RunFrames((int)Math.Round(seconds / FrameDelta));

    protected void Wait(Func<bool> condition, string what) =>
        Assert.True(host.RunUntil(condition, TimeSpan.FromSeconds(10)), what);

    /// <summary>Collects what a (path, clip) callback was given.</summary>
    protected sealed class Received
    {
        public readonly List<(string? path, AudioClip? clip)> calls = new();
        public void Callback(string? path, AudioClip? clip) => calls.Add((path, clip));
    }
}
