using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's mouse (as touch 0, left button), keys, typed text and wheel into the engine's input.
/// Window y runs down from the top; the engine's runs up from the bottom, so positions are flipped here.
/// Main thread, once a frame before the frame runs.
/// </summary>
internal sealed class RaylibInput
{
    private readonly InputQueue feed;
    private Vector2 lastPointer = new(float.NaN);

    public RaylibInput(InputQueue feed) => this.feed = feed;

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) feed.PointerDown(0, pointer);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && pointer != lastPointer) feed.PointerMove(0, pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) feed.PointerUp(0, pointer);
        lastPointer = pointer;

        foreach (var (key, code) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(key)) feed.KeyDown(code);
            if (Raylib.IsKeyReleased(key)) feed.KeyUp(code);
        }

        var typed = new StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) feed.Type(typed.ToString());

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scroll(wheel);
    }
}
