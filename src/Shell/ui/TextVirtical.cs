using System.Numerics;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// Sets the text on its node vertically: each line of the layout becomes a column, the first on the right,
/// characters running down it <see cref="spacing"/> font sizes apart. Rewrites the text's mesh on every rebuild. Main thread.
/// </summary>
public sealed class TextVirtical : Behaviour, IMeshModifier
{
    public float spacing = 1f;
    [NotSerialized]
    public float lineSpacing = 1f;
    [NotSerialized]
    public float textSpacing = 1f;
    [NotSerialized]
    public float xOffset;
    [NotSerialized]
    public float yOffset;

    protected override void OnEnable() => GetComponent<Text>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Text>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || GetComponent<Text>() is not { } text) return;
        int f = text.fontSize;
        var size = text.rectTransform.sizeDelta;
        lineSpacing = text.lineSpacing * f;
        textSpacing = spacing * f;
        xOffset = size.X * 0.5f - f / 2;
        yOffset = size.Y * 0.5f - f / 2;

        var generator = text.cachedTextGenerator;
        var lines = generator.lines;
        for (int line = 0; line < lines.Count; line++)
        {
            int s = lines[line].startCharIdx;
            // A line's break character stays where it is; the last line runs to the last shown character.
            int end = line + 1 < lines.Count ? lines[line + 1].startCharIdx - 1 : generator.characterCountVisible;
            for (int c = s, k = 0; c < end; c++, k++) Move(vh, c, line, k);
        }
    }

    /// <summary>Puts character <paramref name="c"/>'s centre at column <paramref name="column"/>, row <paramref name="row"/>.</summary>
    private void Move(VertexHelper vh, int c, int column, int row)
    {
        if (4 * c + 3 >= vh.currentVertCount) return;
        UIVertex first = default, third = default;
        vh.PopulateUIVertex(ref first, 4 * c);
        vh.PopulateUIVertex(ref third, 4 * c + 2);
        var mid = (first.position + third.position) / 2f;
        var by = new Vector3(xOffset - lineSpacing * column - mid.X, yOffset - textSpacing * row - mid.Y, -mid.Z);
        for (int i = 4 * c; i < 4 * c + 4; i++)
        {
            UIVertex v = default;
            vh.PopulateUIVertex(ref v, i);
            v.position += by;
            vh.SetUIVertex(v, i);
        }
    }
}
