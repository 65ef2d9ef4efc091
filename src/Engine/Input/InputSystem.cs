using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Per-frame input: touches (the mouse is touch 0 on a desktop), keys, scroll and typed text. Main thread.
/// Each frame steps the queued events in order, and each touch or key changes phase at most once a frame: a press
/// and a release that arrived together show as a press in one frame and a release in the next, never as nothing.
/// Whatever a touch or key cannot take this frame waits, in order, for the next.
/// </summary>
public sealed partial class InputSystem
{
    private readonly List<InputEvent> waiting = new();
    private readonly HashSet<(bool key, int id)> changedThisFrame = new();

    public InputQueue Feed { get; } = new();

    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>Events taken from the feed that wait for a later frame.</summary>
    public int WaitingCount => waiting.Count;

    internal void Update()
    {
        (ScrollDelta, TypedText) = Feed.TakeInto(waiting);
        BeginTouchFrame();
        BeginKeyFrame();
        changedThisFrame.Clear();

        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var e = waiting[i];
            var source = (e.IsKey, e.Id);
            if (changedThisFrame.Contains(source)) waiting[kept++] = e;
            else if (e.IsKey ? ApplyKey(e) : ApplyPointer(e)) changedThisFrame.Add(source);
        }
        waiting.RemoveRange(kept, waiting.Count - kept);

        EndTouchFrame();
    }
}
