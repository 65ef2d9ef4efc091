/*
 * Builds, once, the lookup table that turns raylib key values into engine key codes, from a list
 * of single pairs followed by three runs of consecutive keys.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The raylib keys the engine knows, and their engine codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A key missing here has no engine code, so lookups must allow for absence.
    /// </summary>
    public static readonly Dictionary<KeyboardKey, KeyCode> Codes = Build();

    private static Dictionary<KeyboardKey, KeyCode> Build()
    {
        // Both Enter keys give Return, so the table can't be inverted one to one.
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        // Relies on both enums numbering these keys consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // Throws if a raylib key is listed twice, which would fail the class's initialization.
        return map.ToDictionary(k => k.Item1, k => k.Item2);
    }
}
