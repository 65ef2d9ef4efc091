using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Walks a canvas's graphics in hierarchy order and turns them into screen quads. Main thread.</summary>
internal static class CanvasDrawer
{
    /// <summary>The enabled graphics under the canvas on active nodes, depth first in sibling order.</summary>
    public static IEnumerable<Graphic> Graphics(Canvas canvas) => Walk(canvas.node);

    private static IEnumerable<Graphic> Walk(Node node)
    {
        if (!node.activeInHierarchy) yield break;
        foreach (var c in node.Components)
            if (c is Graphic { isActiveAndEnabled: true } g) yield return g;
        foreach (var child in node.Children)
            foreach (var g in Walk(child))
                yield return g;
    }

    public static void Draw(Canvas canvas, Camera? camera, DrawList list)
    {
        var project = CanvasOrder.Projection(camera);
        var mesh = new GraphicMesh { PixelScale = canvas.scaleFactor };
        foreach (var g in Graphics(canvas))
        {
            float alpha = CanvasGroup.Effective(g.node).alpha;
            if (alpha <= 0f) continue;
            mesh.Clear();
            try { g.Populate(mesh); }
            catch (Exception e)
            {
                Log.Exception(e, $"UI: {g.GetType().Name} on '{g.node.name}' could not be drawn");
                continue;
            }
            var world = g.node.localToWorldMatrix;
            foreach (var q in mesh.Quads)
            {
                var color = q.Color;
                color.a *= alpha;
                list.AddQuad(q.Texture, Map(q.Corners, world, project), q.UV, color);
            }
        }
    }

    /// <summary>The graphic's rectangle on the screen.</summary>
    public static Quad ScreenQuad(Graphic g, Camera? camera) =>
        Map(Quad.FromRect(g.rectTransform.rect), g.node.localToWorldMatrix, CanvasOrder.Projection(camera));

    private static Quad Map(Quad local, Matrix4x4 world, Func<Vector3, Vector2> project)
    {
        Vector2 P(Vector2 v) => project(Vector3.Transform(new Vector3(v, 0f), world));
        return new Quad(P(local.A), P(local.B), P(local.C), P(local.D));
    }
}
