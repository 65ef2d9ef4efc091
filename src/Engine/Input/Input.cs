/*
 * Forwards reads to the current loop's InputSystem, looked up on each call; values change only
 * when that system's Update runs.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Static view of the current game loop's input.</summary>
public static class Input
{
    private static InputSystem Sys => Hosting.GameLoop.Current.Input;

    public static int touchCount => Sys.Touches.Count;
    /// <summary>
    /// The index is a place in the id-ordered list, not a finger id: with fingers 3 and 7 down, 1
    /// gives finger 7.
    /// </summary>
    public static Touch GetTouch(int index) => Sys.Touches[index];
    public static IReadOnlyList<Touch> touches => Sys.Touches;
    public static Vector2 mousePosition => Sys.PointerPosition;
    public static Vector2 mouseScrollDelta => Sys.ScrollDelta;
    public static string inputString => Sys.TypedText;
    public static bool GetKey(KeyCode key) => Sys.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Sys.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Sys.GetKeyUp(key);
}
