using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

// Picking scene nodes and placing UI under a screen point, through a node's camera.
public static partial class CUtil
{
    /// <summary>How far a picking ray reaches, in world units.</summary>
    public const float PickDistance = 100000f;

    /// <summary>The node of the nearest collider under the touch on the masked layers; its hit point in x, y, z.</summary>
    public static Node? RaycastObj(Node? temobj, int mask, ref float x, ref float y, ref float z)
    {
        var touch = touchPosition;
        return RaycastObj2(temobj, mask, touch.X, touch.Y, ref x, ref y, ref z);
    }

    /// <summary>
    /// The node of the nearest collider on the layers of bit mask <paramref name="mask"/> under the screen point,
    /// seen through <paramref name="temobj"/>'s camera; x, y, z get the hit point and stay as they are on a miss.
    /// </summary>
    public static Node? RaycastObj2(Node? temobj, int mask, float screenx, float screeny, ref float x, ref float y, ref float z)
    {
        if (CameraOf(temobj) is not { } camera) return null;
        if (!Physics.Raycast(camera.ScreenPointToRay(new Vector2(screenx, screeny)), out var hit, PickDistance, mask)) return null;
        (x, y, z) = (hit.point.X, hit.point.Y, hit.point.Z);
        return hit.node;
    }

    /// <summary>As <see cref="RaycastObj2"/> on the one layer of that name; an unknown name picks nothing.</summary>
    public static Node? RaycastObj3(Node? temobj, string? mask, float screenx, float screeny, ref float x, ref float y, ref float z)
    {
        int layer = Layers.NameToLayer(mask);
        return layer < 0 ? null : RaycastObj2(temobj, 1 << layer, screenx, screeny, ref x, ref y, ref z);
    }

    /// <summary>
    /// Moves the UI node to the point under the screen point on the plane of its own rectangle, seen through
    /// <paramref name="objcamera"/>'s camera; to the world origin when the view runs along that plane.
    /// </summary>
    public static void AttachToTouch(Node? objrt, Node? objcamera, float touchx, float touchy)
    {
        if (!EngineObject.IsValid(objrt) || objrt!.GetComponent<UIRect>() is null || CameraOf(objcamera) is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector2(touchx, touchy));
        var normal = objrt.forward;
        float facing = Vector3.Dot(ray.direction, normal);
        float along = MathF.Abs(facing) < 1e-6f ? -1f : Vector3.Dot(objrt.position - ray.origin, normal) / facing;
        objrt.position = along >= 0 ? ray.GetPoint(along) : Vector3.Zero;
    }

    private static Camera? CameraOf(Node? n) => EngineObject.IsValid(n) ? n!.GetComponent<Camera>() : null;
}
