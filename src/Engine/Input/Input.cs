using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Per-frame input: touches (the mouse is touch 0 on a desktop), keys, scroll. Main thread.
/// A press and release between two frames still shows as a touch that began, then ended on the next frame.
/// </summary>
public sealed class InputSystem
{
    private readonly Dictionary<int, Vector2> down = new();
    private readonly List<Touch> touches = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressedThisFrame = new();
    private readonly HashSet<KeyCode> releasedThisFrame = new();
    private readonly HashSet<int> endingNextFrame = new();
    private readonly Dictionary<int, Vector2> beganDeferred = new();

    public InputState Feed { get; } = new();

    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public Vector2 PointerPosition { get; private set; }

    internal void Update()
    {
        var snap = Feed.Take();
        var previous = touches.ToDictionary(t => t.fingerId);
        touches.Clear();
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();

        var began = new HashSet<int>();
        var ended = new Dictionary<int, Vector2>();
        foreach (var id in endingNextFrame) ended[id] = down.TryGetValue(id, out var p) ? p : Vector2.Zero;
        endingNextFrame.Clear();
        foreach (var (id, p) in beganDeferred) { down[id] = p; began.Add(id); }
        beganDeferred.Clear();

        foreach (var (id, isDown, pos) in snap.Pointers)
        {
            if (isDown)
            {
                if (ended.ContainsKey(id)) { beganDeferred[id] = pos; continue; }
                if (!down.ContainsKey(id)) began.Add(id);
                down[id] = pos;
            }
            else if (down.ContainsKey(id))
            {
                down[id] = pos;
                if (began.Contains(id)) endingNextFrame.Add(id); // show the press for one frame first
                else ended[id] = pos;
            }
        }

        foreach (var (id, pos) in ended)
        {
            var prev = previous.TryGetValue(id, out var pt) ? pt.position : pos;
            touches.Add(new Touch(id, pos, pos - prev, TouchPhase.Ended));
            down.Remove(id);
        }
        foreach (var (id, pos) in down.OrderBy(kv => kv.Key))
        {
            if (ended.ContainsKey(id)) continue;
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (began.Contains(id)) phase = TouchPhase.Began;
            else
            {
                var prev = previous.TryGetValue(id, out var pt) ? pt.position : pos;
                delta = pos - prev;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            touches.Add(new Touch(id, pos, delta, phase));
        }
        touches.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
        if (touches.Count > 0) PointerPosition = touches[0].position;

        foreach (var (key, isDown) in snap.Keys)
        {
            if (isDown) { if (held.Add(key)) pressedThisFrame.Add(key); }
            else if (held.Remove(key)) releasedThisFrame.Add(key);
        }
        ScrollDelta = snap.Scroll;
        TypedText = snap.Typed;
    }

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressedThisFrame.Contains(key);
    public bool GetKeyUp(KeyCode key) => releasedThisFrame.Contains(key);
}

/// <summary>Static view of the current game loop's input.</summary>
public static class Input
{
    private static InputSystem Sys => Hosting.GameLoop.Current.Input;

    public static int touchCount => Sys.Touches.Count;
    public static Touch GetTouch(int index) => Sys.Touches[index];
    public static IReadOnlyList<Touch> touches => Sys.Touches;
    public static Vector2 mousePosition => Sys.PointerPosition;
    public static Vector2 mouseScrollDelta => Sys.ScrollDelta;
    public static string inputString => Sys.TypedText;
    public static bool GetKey(KeyCode key) => Sys.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Sys.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Sys.GetKeyUp(key);
}
