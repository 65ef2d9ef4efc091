using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// Gradient, outline and drop shadow for the text on its node, applied to the text's triangle stream each time
/// its mesh is rebuilt: the offset copies come first in the stream so the glyphs themselves draw on top. Main thread.
/// </summary>
public sealed partial class TextEffect : Behaviour, IMeshModifier
{
    public EffectStyle effect = EffectStyle.none;

    private readonly List<UIVertex> stream = new();

    public EffectStyle Effect
    {
        get => effect;
        set
        {
            effect = value;
            SetDirty();
        }
    }

    public void SetEffectOutLineColor(Color c)
    {
        effect.outlineColor = c;
        SetDirty();
    }

    /// <summary>Rebuilds the text's mesh with the current style.</summary>
    public void SetDirty() => GetComponent<Text>()?.SetVerticesDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        if (GetComponent<Text>() is null)
        {
            Log.Error("Missing Text component");
            return;
        }
        try
        {
            var runs = vh.TextureRuns.ToArray();
            vh.GetUIVertexStream(stream);
            int n = stream.Count;
            if (n == 0) return;
            if (effect.gradient) ApplyGradient(stream, effect.bottomColor, effect.topColor);
            if (effect.outline) ApplyOutline(stream, effect.outlineColor, effect.outlineDistance.X, effect.outlineDistance.Y, effect.outlineUseGraphicAlpha);
            if (effect.shadow) ApplyShadow(stream, effect.shadowColor, 0, stream.Count, effect.shadowDistance.X, effect.shadowDistance.Y, effect.shadowUseGraphicAlpha);
            Rebuild(vh, runs, n);
        }
        catch (Exception e)
        {
            // A broken effect leaves the text without it for this rebuild; the frame goes on.
            Log.Warning($"UI: text effect on '{node.name}' skipped: {e.Message}");
        }
    }

    /// <summary>
    /// Refills the mesh from the stream. Every copy is the whole original stream in order, so a text on several
    /// atlas pages keeps its page changes in each copy.
    /// </summary>
    private void Rebuild(VertexHelper vh, (int indexStart, Engine.Assets.Texture? texture)[] runs, int n)
    {
        var main = GetComponent<Text>()!.mainTexture;
        vh.Clear();
        if (runs.Length == 0)
        {
            vh.AddUIVertexTriangleStream(stream);
            return;
        }
        var part = new List<UIVertex>();
        for (int block = 0; block < stream.Count; block += n)
        {
            vh.SetTexture(main);
            int from = block;
            foreach (var (indexStart, texture) in runs)
            {
                Add(vh, part, from, block + indexStart);
                vh.SetTexture(texture);
                from = block + indexStart;
            }
            Add(vh, part, from, block + n);
        }
    }

    private void Add(VertexHelper vh, List<UIVertex> part, int from, int to)
    {
        if (to <= from) return;
        part.Clear();
        for (int i = from; i < to; i++) part.Add(stream[i]);
        vh.AddUIVertexTriangleStream(part);
    }
}
