using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a host feeds the engine between frames: pointers that are down (by id and position), keys held,
/// text typed and scroll. The engine turns it into per-frame touches and key edges (step 2).
/// </summary>
public sealed class InputState
{
    private readonly object sync = new();
    private readonly Dictionary<int, Vector2> pointers = new();
    private readonly List<(int id, bool down, Vector2 pos)> pointerEvents = new();
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly List<(KeyCode key, bool down)> keyEvents = new();
    private Vector2 scroll;
    private string typed = "";

    public void PointerDown(int id, Vector2 position) { lock (sync) pointerEvents.Add((id, true, position)); }
    public void PointerMove(int id, Vector2 position) { lock (sync) pointerEvents.Add((id, true, position)); }
    public void PointerUp(int id, Vector2 position) { lock (sync) pointerEvents.Add((id, false, position)); }
    public void KeyDown(KeyCode key) { lock (sync) keyEvents.Add((key, true)); }
    public void KeyUp(KeyCode key) { lock (sync) keyEvents.Add((key, false)); }
    public void Scroll(Vector2 delta) { lock (sync) scroll += delta; }
    public void Type(string text) { lock (sync) typed += text; }

    /// <summary>Takes the events queued since the last frame.</summary>
    internal Snapshot Take()
    {
        lock (sync)
        {
            var s = new Snapshot(pointerEvents.ToArray(), keyEvents.ToArray(), scroll, typed);
            pointerEvents.Clear();
            keyEvents.Clear();
            scroll = Vector2.Zero;
            typed = "";
            return s;
        }
    }

    internal readonly record struct Snapshot(
        (int id, bool down, Vector2 pos)[] Pointers, (KeyCode key, bool down)[] Keys, Vector2 Scroll, string Typed);
}
