using System.Numerics;

namespace Engine.Input;

/// <summary>What happened to one pointer or key, as the window system delivered it.</summary>
public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

/// <summary>
/// One press, move or release. <see cref="Id"/> is the finger id for pointers and the <see cref="KeyCode"/> for keys;
/// <see cref="Position"/> is in screen pixels, origin bottom-left (pointers only).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Id, Vector2 Position)
{
    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
}

/// <summary>
/// What a host feeds the engine between frames, in the order it happened: presses, moves and releases of pointers
/// and keys, typed text and scroll. Any thread. The engine steps its touches and keys from it (frame step 2).
/// </summary>
public sealed class InputQueue
{
    private readonly object sync = new();
    private readonly List<InputEvent> events = new();
    private Vector2 scroll;
    private string typed = "";

    public void PointerDown(int id, Vector2 position) => Add(new(InputEventKind.PointerDown, id, position));
    public void PointerMove(int id, Vector2 position) => Add(new(InputEventKind.PointerMove, id, position));
    public void PointerUp(int id, Vector2 position) => Add(new(InputEventKind.PointerUp, id, position));
    public void KeyDown(KeyCode key) => Add(new(InputEventKind.KeyDown, (int)key, default));
    public void KeyUp(KeyCode key) => Add(new(InputEventKind.KeyUp, (int)key, default));
    public void Scroll(Vector2 delta) { lock (sync) scroll += delta; }
    public void Type(string text) { lock (sync) typed += text; }

    private void Add(InputEvent e) { lock (sync) events.Add(e); }

    /// <summary>Moves the queued events to the end of <paramref name="into"/>; returns the scroll and text since the last call.</summary>
    internal (Vector2 scroll, string typed) TakeInto(List<InputEvent> into)
    {
        lock (sync)
        {
            into.AddRange(events);
            events.Clear();
            var taken = (scroll, typed);
            scroll = Vector2.Zero;
            typed = "";
            return taken;
        }
    }
}
