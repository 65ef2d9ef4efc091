/*
 * Script calls reach the input field or slider on the node itself, and a getter that finds no such
 * widget answers with an empty text or 0.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.TextInput;
using Orv.Tools;

/// <summary>Text inputs and sliders for scripts.</summary>
public static partial class LuaUtil
{
    public static void SetInputText(Node? temobj, string? content) => With<InputField>(temobj, f => f.text = content ?? "");

    public static string GetInputText(Node? temobj) => Own<InputField>(temobj)?.text ?? "";

    public static void OnEndEditClick(Node? temobj, CallbackVArg<string>? callback) => With<InputField>(temobj, f => Replace(f.onEndEdit, callback));

    public static void SetSliderValue(Node? temobj, float progress) => With<Slider>(temobj, s => s.value = progress);

    public static float GetSliderValue(Node? temobj) => Own<Slider>(temobj)?.value ?? 0f;

    public static void OnSliderClick(Node? temobj, CallbackVArg<float>? cb) => With<Slider>(temobj, s => Replace(s.onValueChanged, cb));

    /// <summary>
    /// Sets the maximum first, because the assignment after it puts the current value through the
    /// setter again under the new limit.
    /// </summary>
    public static void SetSliderMaxValue(Node? temobj, int max) => With<Slider>(temobj, s =>
    {
        s.maxValue = max;
        // The value stays inside the new range.
        s.value = s.value;
    });
}
