/*
 * Pins down the order of events in a frame and the moments at which nodes wake, go inactive, are
 * destroyed or are rebuilt with their scene. A recorder component writes its lifecycle calls and
 * routine steps to one static list, which the tests compare with the expected sequence after
 * stepping a headless host. Since the list is shared by the recorders, a test replaces it before
 * adding components and clears it to leave out the set-up.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;
using Engine.Threading;

namespace Engine.Tests.Scene;

public class FrameOrderTests
{
    internal sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that calls on different nodes land in one sequence and their order can be
        /// compared.
        /// </summary>
        public static List<string> Events = new();
        public string Tag = "";

        public override void Awake() => Events.Add(Tag + ":awake");
        protected override void OnEnable() => Events.Add(Tag + ":enable");
        protected override void Start() => Events.Add(Tag + ":start");
        protected override void Update() => Events.Add(Tag + ":update");
        protected override void LateUpdate() => Events.Add(Tag + ":late");
        protected override void FixedUpdate() => Events.Add(Tag + ":fixed");
        protected override void OnDisable() => Events.Add(Tag + ":disable");
        protected override void OnDestroy() => Events.Add(Tag + ":destroy");

        /// <summary>
        /// Passes through three kinds of wait in turn, so its entries show where in a frame each of
        /// them resumes.
        /// </summary>
        public IEnumerator Waits()
        {
            Events.Add("routine:begin");
            yield return null;
            Events.Add("routine:next-frame");
            yield return WaitForEndOfFrame.Instance;
            Events.Add("routine:end-of-frame");
            yield return WaitForFixedStep.Instance;
            Events.Add("routine:fixed");
        }
    }

    [Fact]
    public void Lifecycle_and_routines_follow_the_frame_order()
    {
        using var host = new HeadlessHost(0.02f);
        Recorder.Events = new();
        var node = new Node("n");
        var r = node.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame, while Start waits for the
        // first one. Split leaves the part after the colon.
        Assert.Equal(["awake", "enable"], Recorder.Events.Select(e => e.Split(':')[1]));
        r.StartRoutine(r.Waits());
        MainThread.Post(() => Recorder.Events.Add("queue"));
        // Drops the set-up entries, among them "routine:begin", which ran as soon as the routine
        // was started.
        Recorder.Events.Clear();

        host.Step();
        // Posted work runs first, then the fixed step, Start and Update, then routines waiting for
        // a frame, LateUpdate, and last those waiting for the end of the frame.
        Assert.Equal(["queue", ":fixed", ":start", ":update", "routine:next-frame", ":late", "routine:end-of-frame"], Recorder.Events);

        Recorder.Events.Clear();
        host.Step();
        // The wait for a fixed step began at the end of the last frame, so it ends here, right
        // after FixedUpdate. Start does not come again.
        Assert.Equal([":fixed", "routine:fixed", ":update", ":late"], Recorder.Events);
    }

    [Fact]
    public void Destruction_completes_at_the_end_of_the_frame_children_first()
    {
        using var host = new HeadlessHost();
        Recorder.Events = new();
        var parent = new Node("p");
        var child = new Node("c", parent);
        parent.AddComponent<Recorder>().Tag = "p";
        child.AddComponent<Recorder>().Tag = "c";
        // One frame beforehand gets Start over with, which keeps it out of the sequence below.
        host.Step();
        Recorder.Events.Clear();

        var destroyer = new Node("d").AddComponent<ActionBehaviour>();
        destroyer.OnUpdate = () =>
        {
            EngineObject.Destroy(parent);
            Assert.True(EngineObject.IsValid(parent)); // still there until the frame ends
        };
        host.Step();
        Assert.False(EngineObject.IsValid(parent));
        Assert.False(EngineObject.IsValid(child));
        // Destroyed during Update, both nodes still get LateUpdate. OnDisable then runs parent
        // first and OnDestroy child first. Fixed steps are left out, as they are not what is
        // tested here.
        Assert.Equal(["p:update", "c:update", "p:late", "c:late", "p:disable", "c:disable", "c:destroy", "p:destroy"],
            Recorder.Events.Where(e => !e.EndsWith(":fixed")));
        Assert.DoesNotContain(parent, host.Loop.Scene.Roots);
    }

    [Fact]
    public void Deactivation_ends_routines_and_reactivation_enables_without_a_second_start()
    {
        using var host = new HeadlessHost();
        Recorder.Events = new();
        var node = new Node("n");
        var r = node.AddComponent<Recorder>();
        var routine = r.StartRoutine(r.Waits())!;
        host.Step();
        node.SetActive(false);
        // No step in between: deactivation ends the routine at once.
        Assert.True(routine.IsDone);
        // On an inactive node StartRoutine gives null instead of a routine, so callers must be
        // ready for that.
        Assert.Null(r.StartRoutine(r.Waits()));
        node.SetActive(true);
        host.Step();
        Assert.Single(Recorder.Events, ":start");
        Assert.Equal(2, Recorder.Events.Count(e => e == ":enable"));
    }

    [Fact]
    public void Awake_waits_until_the_node_is_first_active_in_the_hierarchy()
    {
        using var host = new HeadlessHost();
        Recorder.Events = new();
        var parent = new Node("p");
        // Inactive before the child is made, so the child has never been active in the hierarchy
        // when it gets its component.
        parent.SetActive(false);
        var child = new Node("c", parent);
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Events);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        // Activating the parent wakes the child within the call, without a frame.
        Assert.Equal([":awake", ":enable"], Recorder.Events);
    }

    [Fact]
    public void Scene_reload_keeps_surviving_roots_and_rebuilds_the_scene()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Loop.Scene.RegisterScene(0, () => { builds++; _ = new Node("scene-root"); });
        // Builds at once, whereas LoadScene below only asks for a reload when the frame ends.
        host.Loop.Scene.LoadSceneNow(0);
        var kept = new Node("Kernel");
        // Takes this root out of the reload, which destroys the other one.
        Node.DontDestroyOnLoad(kept);
        var first = Node.FindInScene("scene-root");

        host.Loop.Scene.LoadScene(0);
        Assert.True(EngineObject.IsValid(first)); // not before the frame ends
        host.Step();

        Assert.Equal(2, builds);
        Assert.False(EngineObject.IsValid(first));
        Assert.True(EngineObject.IsValid(kept));
        Assert.NotNull(Node.FindInScene("scene-root"));
        // The kept root and the newly built one; a leftover from the first build would make three.
        Assert.Equal(2, host.Loop.Scene.Roots.Count);
    }
}

internal sealed class ActionBehaviour : Behaviour
{
    /// <summary>
    /// Looked up anew in each Update and allowed to be null, so a callback may remove itself.
    /// </summary>
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}
