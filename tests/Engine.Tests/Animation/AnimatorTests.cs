/*
 * Plays small clips and controllers described in JSON and checks the positions, scales and colours
 * they write against fixed expected values. The animator tests share a fixture: a headless host,
 * and a node whose animator runs a two-layer controller. A test sets triggers, parameters or a
 * start time, steps the host so that the animator acts on them, then reads back the state and the
 * node. xUnit builds the fixture anew for each test, so host, node and parameters do not carry
 * over. The curve and hash tests need no host and call the code directly.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// Each step advances 0.1 s, so a 1 s clip takes ten frames; the frame counts and expected
    /// values below all rest on this number.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);
    private readonly Node node = new("hero");
    private readonly Animator animator;

    // idle holds x at 0; run moves x from 0 to 10 over 1 s; wave (second layer) moves y to 4.
    private const string Controller = """
    {"clips": [
       {"name": "idle", "wrap": "loop", "length": 1, "curves": [{"property": "localPosition.x", "keys": [[0, 0], [1, 0]]}]},
       {"name": "run", "wrap": "loop", "curves": [{"property": "localPosition.x", "keys": [[0, 0], [1, 10]]}],
        "events": [{"time": 0.5, "function": "OnStep", "argument": "half"}]},
       {"name": "jump", "wrap": "once", "curves": [{"property": "localPosition.x", "keys": [[0, 20], [1, 20]]}]},
       {"name": "wave", "wrap": "loop", "curves": [{"property": "localPosition.y", "keys": [[0, 4], [1, 4]]}]}],
     "parameters": [{"name": "go", "type": "trigger"}, {"name": "speed", "type": "float"}, {"name": "mode", "type": "int"}],
     "layers": [
       {"name": "Base Layer", "defaultState": "idle",
        "states": [{"name": "idle", "clip": "idle"}, {"name": "run", "clip": "run"}, {"name": "jump", "clip": "jump"}],
        "transitions": [
          {"from": "idle", "to": "run", "conditions": [{"parameter": "go", "mode": "if"}], "duration": 0},
          {"from": "run", "to": "idle", "conditions": [{"parameter": "go", "mode": "if"}], "duration": 0},
          {"from": "run", "to": "jump", "exitTime": 1.5, "duration": 0},
          {"from": "any", "to": "idle", "conditions": [{"parameter": "mode", "mode": "equals", "threshold": 3}], "duration": 0.4}]},
       {"name": "Upper", "weight": 0.5, "defaultState": "wave", "states": [{"name": "wave", "clip": "wave"}]}]}
    """;

    private sealed class Steps : Behaviour
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Reached by name through the "function" entry of the run clip's event, so renaming it
        /// here alone would stop the calls.
        /// </summary>
        public void OnStep(string what) => heard.Add(what);
    }

    public AnimatorTests()
    {
        animator = node.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorControllerCodec.Decode("hero", Encoding.UTF8.GetBytes(Controller));
    }

    public void Dispose() => host.Dispose();

    private string State(int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer).name;

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        host.Step();
        animator.SetTrigger("go");
        host.Step();
        Assert.Equal("run", State());
        Assert.False(animator.IsTriggerSet("go"));
        // The run to idle transition waits for the same trigger, so a trigger left set would send
        // the state back to idle in this frame.
        host.Step();
        Assert.Equal("run", State());
    }

    [Fact]
    public void An_exit_time_moves_on_once_the_state_has_played_that_far()
    {
        animator.Play("run");
        // Exit time counts loops of the 1 s clip: 14 frames reach 1.4, short of 1.5, and two more
        // reach 1.6. Stopping on either side of 1.5 keeps rounding in the summed steps from
        // deciding the result.
        host.RunFrames(14);
        Assert.Equal("run", State());
        host.RunFrames(2);
        Assert.Equal("jump", State());
        // Jump holds x at 20 throughout, so the exact comparison does not depend on how long it
        // has played; run alone never passes 10.
        Assert.Equal(20f, node.localPosition.X);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_by_its_progress()
    {
        animator.Play("run", 0, 0.5f);     // x = 5 and rising by 1 a frame
        // Run goes to 0.6 here and to 0.7 in the frame that starts the 0.4 s fade. It keeps
        // playing while it fades, so the next two frames blend x = 8 at 0.1 / 0.4 and x = 9 at 0.2
        // / 0.4 with idle's 0.
        host.Step();
        animator.SetInteger(Animator.StringToHash("mode"), 3);
        host.Step();                        // the fade to idle starts
        Assert.True(animator.IsInTransition(0));
        host.Step();                        // a quarter through: run at 0.8 counts three quarters
        Assert.Equal(0.75f * 8f, node.localPosition.X, 3);
        host.Step();
        Assert.Equal(0.5f * 9f, node.localPosition.X, 3);
        // Takes the fade from one half through three quarters to its end, after which idle alone
        // sets x.
        host.RunFrames(2);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("idle", State());
        Assert.Equal(0f, node.localPosition.X, 3);
    }

    [Fact]
    public void A_second_layer_blends_over_the_first_by_its_weight()
    {
        host.Step();
        // The base layer has no curve for y, so the upper layer blends with the node's own 0: half
        // of the way to 4 is 2.
        Assert.Equal(2f, node.localPosition.Y, 3);
        animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(4f, node.localPosition.Y, 3);
        Assert.Equal("wave", State(1));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Upper.wave"));
    }

    [Fact]
    public void Fading_into_a_state_that_animates_new_properties_writes_them()
    {
        var other = new Node("other").AddComponent<Animator>();
        other.runtimeAnimatorController = AnimatorControllerCodec.Decode("two", Encoding.UTF8.GetBytes("""
            {"clips": [{"name": "a", "curves": [{"property": "localPosition.x", "keys": [[0, 1], [1, 1]]}]},
                       {"name": "b", "curves": [{"property": "localScale.y", "keys": [[0, 3], [1, 3]]},
                                                {"property": "localPosition.z", "keys": [[0, 5], [1, 5]]}]}],
             "layers": [{"name": "L", "states": [{"name": "a", "clip": "a"}, {"name": "b", "clip": "b"}]}]}
            """));
        host.Step();
        // State a writes only x, so b's scale and z have no value from the state being left. The
        // fade lasts two frames; the third leaves b fully in charge, at exactly 3 and 5.
        other.CrossFadeInFixedTime("b", 0.2f);
        host.RunFrames(3);
        Assert.Equal(("b", 3f, 5f), (State(other), other.node.localScale.Y, other.node.localPosition.Z));
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Parameters_go_by_name_or_id_and_keep_their_kind()
    {
        animator.SetFloat("speed", 2.5f);
        Assert.Equal(2.5f, animator.GetFloat(Animator.StringToHash("speed")));
        animator.SetInteger("mode", 7);
        animator.SetBool("mode", true);      // a bool write to an int is refused
        animator.SetFloat("mode", 2.9f);     // a number write to an int truncates
        // A result of 2 tells truncation of 2.9 from rounding, which would give 3, and from a
        // refused write, which would leave 7.
        Assert.Equal(2, animator.GetInteger("mode"));
        animator.SetTrigger("missing");
        Assert.False(animator.IsTriggerSet("missing"));
    }

    [Fact]
    public void Play_at_a_normalised_time_and_speed()
    {
        animator.Play("run", -1, 0.25f);
        animator.speed = 2f;
        // One frame at double speed adds 0.2 to the start at 0.25, and run's x is ten times its
        // normalised time.
        host.Step();
        Assert.Equal(4.5f, node.localPosition.X, 3);
        Assert.Equal(0.45f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Events_are_sent_to_the_nodes_components_once_per_loop()
    {
        var steps = node.AddComponent<Steps>();
        animator.Play("run");
        // Twelve frames reach 1.2 loops and pass the event at 0.5 once; five more reach 1.7 and
        // pass it again at 1.5. That is also run's exit time to jump, so an earlier exit time in
        // the controller would lose the second call.
        host.RunFrames(12);
        Assert.Equal(["half"], steps.heard);
        host.RunFrames(5);
        Assert.Equal(["half", "half"], steps.heard);
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, "run", 2f)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, "run", 0f)]   // states move on, nothing is written
    [InlineData(AnimatorCullingMode.CullCompletely, "idle", 0f)]
    public void Off_screen_the_culling_mode_decides_what_still_runs(AnimatorCullingMode mode, string state, float x)
    {
        // The mask admits layer 3 only; the sprite renderer gives the node something for the
        // camera to see or miss.
        new Node("camera").AddComponent<Camera>().cullingMask = 1 << 3;
        node.AddComponent<SpriteRenderer>();
        node.layer = 5;                     // not seen by the camera
        animator.cullingMode = mode;
        animator.SetTrigger("go");
        // The first frame takes the trigger and enters run at 0, and the next two bring x to 2
        // where transforms are written.
        host.RunFrames(3);
        Assert.Equal(state, State());
        Assert.Equal(x, node.localPosition.X, 3);

        node.layer = 3;                     // seen again: every mode writes
        // Under CullCompletely the trigger is still waiting, so one frame enters run at x = 0 and
        // only the second moves it to 1.
        host.RunFrames(2);
        Assert.NotEqual(0f, node.localPosition.X);
    }

    [Fact]
    public void Properties_of_components_and_children_are_animated_by_name()
    {
        var child = new Node("arm", node);
        var sprite = child.AddComponent<SpriteRenderer>();
        var clip = AnimationClipCodec.Decode("fade", Encoding.UTF8.GetBytes("""
            {"wrap": "once", "curves": [
              {"path": "arm", "component": "SpriteRenderer", "property": "color.a", "keys": [[0, 1], [1, 0]]},
              {"path": "arm", "property": "localScale.y", "interpolation": "constant", "keys": [[0, 1], [0.5, 3]]},
              {"path": "arm", "component": "SpriteRenderer", "property": "nothing", "keys": [[0, 1]]},
              {"path": "missing", "property": "localPosition.x", "keys": [[0, 1]]}]}
            """));
        var legacy = node.AddComponent<ClipAnimation>();
        legacy.clip = clip;
        // Playback starts without a call to play. At 0.4 s alpha has fallen to 0.6, while the
        // constant curve still holds 1 until its key at 0.5. The curves naming an unknown property
        // and a missing child must not stop the other two.
        host.RunFrames(4);
        Assert.Equal(0.6f, sprite.color.a, 3);
        Assert.Equal(1f, child.localScale.Y);
        // At 1.2 s the clip is past its last key: a "once" clip stops there and leaves its end
        // values in place.
        host.RunFrames(8);
        Assert.Equal(0f, sprite.color.a, 3);
        Assert.Equal(3f, child.localScale.Y);
        Assert.False(legacy.isPlaying);
    }
}

public class CurveTests
{
    [Theory]
    [InlineData(CurveInterpolation.Constant, 0.5f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Hermite, 0.5f, 5f)]          // flat tangents: smooth step, symmetric
    [InlineData(CurveInterpolation.Hermite, 0.25f, 1.5625f)]    // 10 * (3t² - 2t³) at t = 0.25
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]            // holds before the first key
    [InlineData(CurveInterpolation.Linear, 3f, 10f)]            // and after the last
    public void Curves_interpolate_as_their_mode_says(CurveInterpolation mode, float t, float expected)
    {
        var curve = new AnimationCurve([new Keyframe(0, 0), new Keyframe(1, 10)], mode);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Hermite_follows_its_tangents()
    {
        // Both values are 0, so only the leaving slope of 4 and the arriving slope of -4 lift the
        // curve: 0.125 * 4 + (-0.125) * (-4) = 1.
        var curve = new AnimationCurve([new Keyframe(0, 0, 0, 4), new Keyframe(1, 0, -4, 0)], CurveInterpolation.Hermite);
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);   // h10 * 4 + h11 * (-4) at t = 0.5
    }

    [Fact]
    public void A_bad_clip_description_names_what_is_wrong()
    {
        // The only key has a time but no value. Assert.Throws accepts exactly this exception type,
        // not one derived from it.
        var e = Assert.Throws<InvalidDataException>(() =>
            AnimationClipCodec.Decode("broken", Encoding.UTF8.GetBytes("""{"curves": [{"property": "x", "keys": [[0]]}]}""")));
        Assert.Contains("broken", e.Message);
        Assert.Contains("keys[0]", e.Message);
    }
}

public class AnimatorHashTests
{
    [Fact]
    public void Ids_are_the_crc32_of_the_name_and_endless_new_names_do_not_grow_the_cache()
    {
        // The constant is above int.MaxValue, so the cast compiles only as unchecked and gives a
        // negative id.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));   // the CRC-32 check value
        // Forcing a full collection before both readings leaves the loop's temporary strings out
        // of the difference.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < 200_000; i++) Animator.StringToHash("script-made-" + i);
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        // The limit allows 20 bytes for each of the 200,000 names, less than one of these strings
        // takes, so a cache that kept them all would fail.
        Assert.True(grown < 4_000_000, $"the name cache grew by {grown} bytes");
        Assert.Equal(Animator.StringToHash("script-made-7"), Animator.StringToHash("script-made-7"));
    }
}
