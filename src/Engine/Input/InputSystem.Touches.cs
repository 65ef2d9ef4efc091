using System.Numerics;

namespace Engine.Input;

public sealed partial class InputSystem
{
    private sealed class Track
    {
        public Vector2 position, lastFrame;
        public TouchPhase phase;
    }

    private readonly SortedDictionary<int, Track> tracks = new();
    private readonly List<Touch> touches = new();

    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 PointerPosition { get; private set; }

    private void BeginTouchFrame()
    {
        foreach (var id in tracks.Where(t => t.Value.phase == TouchPhase.Ended).Select(t => t.Key).ToArray()) tracks.Remove(id);
        foreach (var t in tracks.Values)
        {
            t.lastFrame = t.position;
            t.phase = TouchPhase.Stationary;
        }
    }

    /// <summary>Applies one pointer event; true when the touch changed phase (began or ended).</summary>
    private bool ApplyPointer(InputEvent e)
    {
        tracks.TryGetValue(e.Id, out var track);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown when track is null:
                tracks[e.Id] = new Track { position = e.Position, lastFrame = e.Position, phase = TouchPhase.Began };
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
        foreach (var (id, t) in tracks)
        {
            var delta = t.position - t.lastFrame;
            if (t.phase == TouchPhase.Stationary && delta != Vector2.Zero) t.phase = TouchPhase.Moved;
            touches.Add(new Touch(id, t.position, delta, t.phase));
        }
        if (touches.Count > 0) PointerPosition = touches[0].position;
    }
}
