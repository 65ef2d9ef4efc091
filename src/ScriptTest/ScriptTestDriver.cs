using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace ScriptTest;

/// <summary>
/// What a Lua test reaches of the running game through the harness: nodes by path, their texts, and the pointer
/// and keyboard of the headless host. Exported to the test's Lua state as <c>ScriptTestDriver</c>. Main thread.
/// </summary>
public static class ScriptTestDriver
{
    internal static InputQueue? Input { get; set; }

    private static Vector2 pointer;
    private static bool pressed;

    /// <summary>The active node at a path from a root, or by name alone; nil when there is none.</summary>
    public static Node? Find(string path) => Node.FindInScene(path);

    /// <summary>The text of the label on the node at the path; "" when there is no such label.</summary>
    public static string TextOf(string path) => Find(path)?.GetComponent<Text>()?.text ?? "";

    /// <summary>Puts the first finger down on the centre of the node at the path; an error when it is not there.</summary>
    public static void Press(string path)
    {
        var node = Find(path) ?? throw new InvalidOperationException($"no active node at '{path}' to press on");
        pointer = ScreenCentre(node);
        pressed = true;
        Feed.PointerDown(0, pointer);
    }

    /// <summary>Moves the pressed finger by screen pixels.</summary>
    public static void MoveBy(float dx, float dy)
    {
        if (!pressed) throw new InvalidOperationException("MoveBy needs a finger pressed first (Press)");
        pointer += new Vector2(dx, dy);
        Feed.PointerMove(0, pointer);
    }

    public static void Release()
    {
        if (!pressed) return;
        pressed = false;
        Feed.PointerUp(0, pointer);
    }

    /// <summary>Types text as the keyboard would, into the focused input field.</summary>
    public static void Type(string text) => Feed.Type(text);

    internal static void Reset() => (pointer, pressed) = (default, false);

    private static InputQueue Feed => Input ?? throw new InvalidOperationException("no host is running a test");

    // A UI node's centre in screen pixels: through its canvas's camera, or as it is on an overlay canvas.
    private static Vector2 ScreenCentre(Node node)
    {
        Vector3 centre = node.position;
        if (node.GetComponent<UIRect>() is { } rect)
        {
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            centre = (corners[0] + corners[2]) / 2;
        }
        var canvas = node.GetComponentInParent<Canvas>();
        if (canvas is { renderMode: not RenderMode.ScreenSpaceOverlay, worldCamera: { } camera } && EngineObject.IsValid(camera))
        {
            var screen = camera.WorldToScreenPoint(centre);
            return new Vector2(screen.X, screen.Y);
        }
        return new Vector2(centre.X, centre.Y);
    }
}
