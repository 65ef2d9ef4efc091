using System.Numerics;
using Engine.Device;
using Engine.Mathematics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>The layout pass of one root canvas. Main thread.</summary>
internal static class CanvasLayout
{
    public static void Run(Canvas canvas)
    {
        if (canvas.renderMode != RenderMode.WorldSpace) Place(canvas);
        Layout.LayoutRebuilder.Run(canvas.node);
        Arrange(canvas.node);
    }

    /// <summary>Moves every rectangle below <paramref name="node"/> (inactive ones too) to its anchored position.</summary>
    public static void Arrange(Node node)
    {
        // Every frame over every node: indexed, as a foreach over the list's interface boxes its enumerator.
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<UIRect>()?.ApplyPosition();
            Arrange(children[i]);
        }
    }

    /// <summary>The screen area a screen-space canvas covers: the screen, or its camera's viewport.</summary>
    public static Rect Viewport(Canvas canvas) =>
        canvas.DrawingCamera is { } cam ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);

    private static void Place(Canvas canvas)
    {
        var viewport = Viewport(canvas);
        float scale = canvas.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler ? scaler.ScaleFor(viewport.size) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        canvas.scaleFactor = scale;

        var rect = canvas.node.GetComponent<UIRect>()!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = viewport.size / scale;

        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (canvas.DrawingCamera is { } camera)
        {
            var eye = camera.node;
            position = eye.position + eye.forward * canvas.planeDistance;
            rotation = eye.rotation;
            worldScale = camera.ViewHeightAt(canvas.planeDistance) / (viewport.height / scale);
        }
        else
        {
            position = new Vector3(viewport.center, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        SetWorld(canvas.node, position, rotation, worldScale);
    }

    private static void SetWorld(Node node, Vector3 position, Quaternion rotation, float scale)
    {
        var parentScale = node.Parent?.lossyScale ?? Vector3.One;
        var localScale = new Vector3(scale) / parentScale;
        if (node.localScale != localScale) node.localScale = localScale;
        if (Quaternion.Dot(node.rotation, rotation) < 0.999999f) node.rotation = rotation;
        if (Vector3.DistanceSquared(node.position, position) > 1e-8f) node.position = position;
    }
}
