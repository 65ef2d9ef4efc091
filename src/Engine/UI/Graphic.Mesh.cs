using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;

namespace Engine.UI;

public abstract partial class Graphic
{
    private readonly VertexHelper mesh = new();
    private bool meshDirty = true;
    private int meshInputs;
    private string? failure;

    // The mesh moved to the screen, kept while the transform, projection and alpha stay the same.
    private UIVertex[] screen = [];
    private bool screenDirty = true;
    private Matrix4x4 screenWorld;
    private ScreenProjection screenProjection;
    private float screenAlpha;

    /// <summary>The state colour a selectable multiplies in on top of <see cref="Graphic.color"/>.</summary>
    internal Color stateTint = Color.white;

    /// <summary>The mesh as last built, modifiers applied (in the node's local space).</summary>
    public VertexHelper Mesh => mesh;

    /// <summary>Rebuilds the mesh on the next draw.</summary>
    public void SetVerticesDirty() => meshDirty = true;

    /// <summary>The material changed in a way the graphic cannot see (the draw state is read every frame).</summary>
    public void SetMaterialDirty() => meshDirty = true;

    public void SetAllDirty() => meshDirty = true;

    /// <summary>Rebuilds the mesh when dirty or when an input changed; true when it did.</summary>
    internal bool Rebuild(float pixelScale)
    {
        int inputs = MeshInputs(pixelScale);
        if (!meshDirty && inputs == meshInputs) return false;
        meshDirty = false;
        meshInputs = inputs;
        screenDirty = true;
        mesh.Clear();
        mesh.PixelScale = pixelScale;
        try
        {
            OnPopulateMesh(mesh);
            foreach (var c in node.Components.ToArray())
                if (c is IMeshModifier m && (c is not Scene.Behaviour b || b.isActiveAndEnabled)) m.ModifyMesh(mesh);
            if (stateTint != Color.white) Tint(mesh, stateTint);
            mesh.CheckIndices();
            failure = null;
        }
        catch (Exception e)
        {
            // Logged once per failure, not once per frame.
            if (failure != e.Message) Log.Exception(e, $"UI: {GetType().Name} on '{node.name}' could not build its mesh");
            failure = e.Message;
            mesh.Clear();
        }
        return true;
    }

    private int MeshInputs(float pixelScale)
    {
        var h = new HashCode();
        h.Add(color);
        h.Add(stateTint);
        h.Add(rectTransform.rect);
        h.Add(material);
        h.Add(pixelScale);
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier) h.Add((components[i], components[i] is Scene.Behaviour { isActiveAndEnabled: true }));
        AddMeshInputs(ref h);
        return h.ToHashCode();
    }

    private static void Tint(VertexHelper vh, Color tint)
    {
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            var c = v.color;
            v.color = new Color32((byte)(c.r * tint.r + 0.5f), (byte)(c.g * tint.g + 0.5f), (byte)(c.b * tint.b + 0.5f), (byte)(c.a * tint.a + 0.5f));
            vh.SetUIVertex(v, i);
        }
    }

    /// <summary>The built mesh in target pixels, faded by <paramref name="alpha"/>; moved again only when something moved.</summary>
    internal ReadOnlySpan<UIVertex> ScreenVertices(in Matrix4x4 world, in ScreenProjection projection, float alpha)
    {
        var local = mesh.Vertices;
        if (screenDirty || screen.Length != local.Length || world != screenWorld || projection != screenProjection || alpha != screenAlpha)
        {
            if (screen.Length != local.Length) screen = new UIVertex[local.Length];
            var toScreen = world * projection.Matrix;
            for (int i = 0; i < local.Length; i++)
            {
                var v = local[i];
                v.position = projection.Apply(v.position, toScreen);
                if (alpha < 1f) v.color.a = (byte)(v.color.a * alpha + 0.5f);
                screen[i] = v;
            }
            screenDirty = false;
            screenWorld = world;
            screenProjection = projection;
            screenAlpha = alpha;
        }
        return screen;
    }
}

/// <summary>
/// A component that rewrites the mesh of the graphic on its node each time it is rebuilt (text effects,
/// vertical text). Modifiers run in component order; call <see cref="Graphic.SetVerticesDirty"/> when a setting
/// of the modifier changes. Main thread.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
