using System.Numerics;

namespace Engine.Input;

public sealed partial class InputSystem
{
    private sealed class Track(int id)
    {
        public readonly int id = id;
        public Vector2 position, lastFrame;
        public TouchPhase phase;
    }

    // Few pointers are down at once: a list in id order does, and its code is shared by every list of objects.
    private readonly List<Track> tracks = new();
    private readonly List<Touch> touches = new();

    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 PointerPosition { get; private set; }

    private void BeginTouchFrame()
    {
        tracks.RemoveAll(t => t.phase == TouchPhase.Ended);
        foreach (var t in tracks)
        {
            t.lastFrame = t.position;
            t.phase = TouchPhase.Stationary;
        }
    }

    /// <summary>Applies one pointer event; true when the touch changed phase (began or ended).</summary>
    private bool ApplyPointer(InputEvent e)
    {
        int at = 0;
        while (at < tracks.Count && tracks[at].id < e.Id) at++;
        var track = at < tracks.Count && tracks[at].id == e.Id ? tracks[at] : null;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when track is null:
                tracks.Insert(at, new Track(e.Id) { position = e.Position, lastFrame = e.Position, phase = TouchPhase.Began });
                return true;
            case InputEventKind.PointerDown or InputEventKind.PointerMove when track is not null:
                track.position = e.Position;
                return false;
            case InputEventKind.PointerUp when track is not null:
                track.position = e.Position;
                track.phase = TouchPhase.Ended;
                return true;
            default:
                return false; // a move or release of a pointer that is not down
        }
    }

    private void EndTouchFrame()
    {
        touches.Clear();
        foreach (var t in tracks)
        {
            var delta = t.position - t.lastFrame;
            if (t.phase == TouchPhase.Stationary && delta != Vector2.Zero) t.phase = TouchPhase.Moved;
            touches.Add(new Touch(t.id, t.position, delta, t.phase));
        }
        if (touches.Count > 0) PointerPosition = touches[0].position;
    }
}
