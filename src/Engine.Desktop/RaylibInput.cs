using System.Numerics;
using System.Text;
using Engine.Desktop.X11;
using Engine.Input;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's mouse (as touch 0, left button), keys, typed text and wheel into the engine's input queue,
/// in the order they happened. Keys and characters come from raylib's own queues; the button from the X server's
/// raw events when it has them, else from the button's state at each poll. Window y runs down from the top, the
/// engine's up from the bottom, so positions are flipped here. Main thread.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly InputQueue feed;
    private readonly RawButtons? raw;
    private readonly Dictionary<KeyboardKey, KeyCode> heldKeys = new();
    private readonly StringBuilder typed = new();
    private bool pointerDown;
    private Vector2 lastPointer;

    public RaylibInput(InputQueue feed, bool rawButtons)
    {
        this.feed = feed;
        raw = rawButtons ? RawButtons.Open() : null;
        Log.Info(raw is null ? "INPUT: pointer buttons read at each poll" : "INPUT: pointer buttons read from raw X input events");
    }

    /// <summary>Whether every button press and release is read, however short (else: at the accuracy of the polls).</summary>
    public bool ReadsRawButtons => raw is not null;

    /// <summary>Polls the window's events, then records them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>
    /// Records what the window's last event poll delivered. Call it after every poll and before the next, which
    /// forgets the keys and characters queued by this one.
    /// </summary>
    public void Collect()
    {
        CollectPointer();
        CollectKeys();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) feed.Type(typed.ToString());
        typed.Clear();
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scroll(wheel);
    }

    private void CollectPointer()
    {
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (pointerDown && pointer != lastPointer) feed.PointerMove(0, pointer);
        lastPointer = pointer;
        if (raw is null)
        {
            Button(Raylib.IsMouseButtonDown(MouseButton.Left), pointer);
            return;
        }
        foreach (bool press in raw.Take())
            // Raw events come from the whole screen: a press counts over the window only.
            if (!press || Raylib.IsCursorOnScreen()) Button(press, pointer);
    }

    private void Button(bool down, Vector2 pointer)
    {
        if (down == pointerDown) return;
        pointerDown = down;
        if (down) feed.PointerDown(0, pointer);
        else feed.PointerUp(0, pointer);
    }

    // raylib queues every press, however short; a key in the queue that is up again was released in the same poll.
    private void CollectKeys()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!KeyMap.Codes.TryGetValue(key, out var code)) continue;
            if (heldKeys.Remove(key)) feed.KeyUp(code);
            feed.KeyDown(code);
            heldKeys[key] = code;
        }
        foreach (var (key, code) in heldKeys)
        {
            if (Raylib.IsKeyDown(key)) continue;
            feed.KeyUp(code);
            heldKeys.Remove(key);
        }
    }

    public void Dispose() => raw?.Dispose();
}
