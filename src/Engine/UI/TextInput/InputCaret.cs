using Engine.Rendering.Meshes;

namespace Engine.UI.TextInput;

/// <summary>Draws an input field's selection highlight and its blinking caret over the field's label. Main thread.</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? field;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (field is not { IsDestroyed: false } f) return;
        var uv = new Mathematics.Rect(0, 0, 1, 1);
        foreach (var r in f.SelectionRects()) vh.AddQuad(r, uv, f.selectionColor);
        if (f.CaretRect() is { } caret) vh.AddQuad(caret, uv, f.caretColor);
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        if (field is not { } f) return;
        inputs.Add(f.CaretVisible);
        inputs.Add(f.Caret);
        inputs.Add(f.Anchor);
        inputs.Add(f.ShownFrom);
        inputs.Add(f.text);
    }
}
