/*
 * Drives LuaUtil's audio, animator, skeleton, particle, trail and camera calls and checks the
 * effect on the engine components themselves. Content() builds a small set of assets, PackedGame
 * runs a game over it, and the tests that use the "hero" bundle load it before asking for its
 * assets by name. Other tests build their nodes and data in code and need only the running game.
 * Wrong assets, missing components and null nodes are covered too, since scripts may pass any of
 * them.
 */
using System.Text;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using Shell.Tests.Assets;
using Shell.Tests.Packer;

namespace Shell.Tests.ScriptApi;

public class AudioAnimationTests
{
    /// <summary>
    /// The clips differ in length, 2.5 and 1 seconds, and "idle" is the default state, so it counts
    /// as playing before any play call.
    /// </summary>
    private const string Controller = """
        {"clips": [{"name": "idle", "length": 2.5, "loop": true}, {"name": "run", "length": 1}],
         "parameters": [{"name": "jump", "type": "trigger"}, {"name": "stage", "type": "int"}],
         "layers": [{"name": "Base Layer", "defaultState": "idle",
                     "states": [{"name": "idle", "clip": "idle"}, {"name": "run", "clip": "run"}]}]}
        """;

    /// <summary>A mono 8 kHz WAV of <paramref name="seconds"/> of silence.</summary>
    private static byte[] Wav(float seconds)
    {
        // At 8000 samples a second, 2.5 seconds gives 20,000 samples, or 40,000 bytes of 16-bit
        // data.
        int samples = (int)(seconds * 8000);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The size field counts what follows it: 4 bytes for "WAVE", 24 for the format chunk and 8
        // for the data header make 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts to short matter, because BinaryWriter would write a plain int as four bytes
        // and shift the fields after it. The byte rate of 16000 is 8000 samples of 2 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    /// <summary>
    /// Tests ask for these assets without their extensions: "voice", "notes", and "hero" for
    /// hero.controller.json.
    /// </summary>
    private static ContentFixture Content() => new ContentFixture()
        .Write("bundles/hero/voice.wav", Wav(2.5f))
        .Write("bundles/hero/hero.controller.json", Controller)
        .Write("bundles/hero/notes.txt", "not a sound")
        .Write("files/bg_logo.png", ContentFixture.Png(8, 8));

    [Fact]
    public void Hero_voice_adds_a_source_and_plays_and_lengths_come_in_their_units()
    {
        using var content = Content();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["hero"]);
        var hero = new Node("hero");

        // The node starts without an AudioSource, so the call has to add one before it can play.
        LuaUtil.PlayHeroVoice(hero, "hero", "voice");
        var source = hero.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        // Audio length is in milliseconds, 2500 for the 2.5 second clip, whereas GetAnimatorLength
        // returns seconds.
        Assert.Equal(2500f, LuaUtil.GetAudioLength(hero), 1);

        LuaUtil.SetAudioClip(hero, "hero", "notes");           // not a sound: the clip is cleared
        Assert.Null(source.clip);
        Assert.Equal(0f, LuaUtil.GetAudioLength(hero));
        // A source without a clip and a node without a source both read as length 0.
        Assert.Equal(0f, LuaUtil.GetAudioLength(new Node("silent")));
    }

    [Fact]
    public void Animator_calls_read_and_drive_the_controller()
    {
        using var content = Content();
        using var game = new PackedGame(content);
        AssetBundleManager.LoadSyncAssetBundles(["hero"]);
        var hero = new Node("hero");
        var animator = hero.AddComponent<Animator>();

        Assert.Equal("", LuaUtil.GetAnimatorNames(hero));
        LuaUtil.SetAnimatorController(hero, "hero", "voice");     // not a controller: left as it is
        Assert.Null(animator.runtimeAnimatorController);
        LuaUtil.SetAnimatorController(hero, "hero", "hero");

        Assert.Equal("idle,run", LuaUtil.GetAnimatorNames(hero));
        Assert.Equal(2.5f, LuaUtil.GetAnimatorLength(hero, "idle"));
        // Clip names are case-sensitive, and an unknown name gives 0.
        Assert.Equal(0f, LuaUtil.GetAnimatorLength(hero, "Idle"));
        Assert.True(LuaUtil.IsPlayingAnimator(hero, "idle"));
        // A state is found by its bare name or by its name prefixed with the layer's.
        Assert.True(LuaUtil.IsPlayingAnimator(hero, "Base Layer.idle"));

        LuaUtil.SetStrTrigger(hero, "jump", 1);
        Assert.True(animator.IsTriggerSet("jump"));
        LuaUtil.SetStrTrigger(hero, "jump", 0);                  // 0 resets instead of setting
        Assert.False(animator.IsTriggerSet("jump"));
        // Triggers and integers are addressed here by name hash; the value 5 sets the trigger just
        // as 1 does.
        LuaUtil.SetIntTrigger(hero, Animator.StringToHash("jump"), 5);
        Assert.True(animator.IsTriggerSet("jump"));
        LuaUtil.SetIInteger(hero, Animator.StringToHash("stage"), 4);
        Assert.Equal(4, animator.GetInteger("stage"));

        // The last argument is a normalized time, so 0.5 starts halfway through the state.
        LuaUtil.PlayAnimatorAtPoint(hero, "run", 0.5f);
        Assert.True(LuaUtil.IsPlayingAnimator(hero, "run"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        LuaUtil.SetAnimatorPlayMode(hero, 2);
        Assert.Equal(AnimatorCullingMode.CullCompletely, animator.cullingMode);
        // 9 matches no culling mode, so the earlier mode stays.
        LuaUtil.SetAnimatorPlayMode(hero, 9);
        Assert.Equal(AnimatorCullingMode.CullCompletely, animator.cullingMode);

        var child = new Node("pet", hero).AddComponent<Animator>();
        // The speed reaches animators on descendants as well as the node's own.
        LuaUtil.SetAllAnimatorSpeed(hero, 0.5f);
        Assert.Equal((0.5f, 0.5f), (LuaUtil.GetAnimatorSpeed(hero), child.speed));
        Assert.Equal(0f, LuaUtil.GetAnimatorSpeed(new Node("none")));
    }

    [Fact]
    public void A_skeleton_track_takes_the_named_animation_and_an_empty_name_changes_nothing()
    {
        using var game = new PackedGame(Content());
        // The callback returns a blank texture for whatever name is asked, so decoding needs no
        // image behind "t".
        var data = Engine.Bundles.SkeletonCodec.Decode("s", Encoding.UTF8.GetBytes("""
            {"texture": "t", "bones": [{"name": "root"}], "animations": {"idle": {"duration": 1}, "walk": {"duration": 1}}}
            """), _ => new Engine.Assets.Texture(4, 4));
        var node = new Node("skeleton");
        var skeleton = node.AddComponent<Engine.UI.SkeletonGraphic>();
        skeleton.skeletonDataAsset = data;

        LuaUtil.PlaySkeletonAni(node, 2, "walk", true);
        // The empty name must leave the whole track alone: it still holds "walk", and its loop
        // flag is still true although false was passed.
        LuaUtil.PlaySkeletonAni(node, 2, "", false);
        var track = skeleton.AnimationState!.Tracks[2]!;
        Assert.Equal(("walk", true), (track.animation.name, track.loop));
        LuaUtil.PlaySkeletonAni(node, 2, "idle", false);
        Assert.Equal("idle", skeleton.AnimationState.Tracks[2]!.animation.name);
    }

    [Fact]
    public void Particle_and_trail_calls_reach_the_active_subtree()
    {
        using var game = new PackedGame(Content());
        var root = new Node("fx");
        var own = root.AddComponent<Engine.Particles.ParticleSystem>();
        var child = new Node("sparks", root).AddComponent<Engine.Particles.ParticleSystem>();
        var hidden = new Node("hidden", root);
        var skipped = hidden.AddComponent<Engine.Particles.ParticleSystem>();
        // An inactive node is passed over by the subtree calls, so its system keeps simulation
        // speed 1 while its sibling gets 3.
        hidden.SetActive(false);
        var trail = new Node("tail", root).AddComponent<Engine.Particles.TrailRenderer>();
        // Running frames gives the trail points to clear later; the Emit that follows gives the
        // root system particles to clear.
        game.Host.RunFrames(3);
        own.Emit(5);

        LuaUtil.SetAllParticleSpeed(root, 3f);
        LuaUtil.SetAllParticleDuration(root, 2f);
        Assert.Equal((3f, 2f, 1f), (child.simulationSpeed, child.duration, skipped.simulationSpeed));
        // Without applychild only the root's own system changes; the child stays on Local until
        // the next call.
        LuaUtil.SetParticleHierarchy(root, applychild: false);
        Assert.Equal((Engine.Particles.ParticleScalingMode.Hierarchy, Engine.Particles.ParticleScalingMode.Local), (own.scalingMode, child.scalingMode));
        LuaUtil.SetParticleHierarchy(root, applychild: true);
        Assert.Equal(Engine.Particles.ParticleScalingMode.Hierarchy, child.scalingMode);

        Assert.True(own.particleCount > 0);
        // No frame runs between clearing, stopping and the assertion, so no new particles can
        // appear in between.
        LuaUtil.ClearParticles(root);
        LuaUtil.PlayAllParticles(root, false);
        Assert.Equal((0, false, false), (own.particleCount, own.isEmitting, child.isEmitting));
        LuaUtil.PlayAllParticles(root, true);
        Assert.True(child.isEmitting);

        Assert.True(trail.positionCount > 0);
        LuaUtil.ClearAllTrailPoints(root);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Calls_on_missing_nodes_and_components_do_nothing()
    {
        using var game = new PackedGame(Content());
        // Distinct starting values show whether a call wrote to any of the three; a null node and
        // one without a camera must leave them all.
        float x = 1, y = 2, z = 3;
        LuaUtil.SetScreenPointByWorldPoint(null, 0, 0, 0, ref x, ref y, ref z);
        LuaUtil.SetScreenPointByWorldPoint(new Node("no camera"), 0, 0, 0, ref x, ref y, ref z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));
        LuaUtil.PlayHeroVoice(null, "hero", "voice");
        LuaUtil.SetStrTrigger(new Node("no animator"), "jump", 1);
        Assert.False(LuaUtil.IsPlayingAnimator(null, "idle"));

        var cam = new Node("cam").AddComponent<Camera>();
        LuaUtil.SetCameraFieldOfView(cam.node, 40f);
        // The z handed back is the depth in front of the camera: 10 for a point at z 10 seen from
        // the origin.
        LuaUtil.SetScreenPointByWorldPoint(cam.node, 0, 0, 10, ref x, ref y, ref z);
        Assert.Equal((40f, 10f), (cam.fieldOfView, z));
    }
}
