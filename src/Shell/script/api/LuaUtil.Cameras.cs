using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

// The node's camera.
public static partial class LuaUtil
{
    public static void SetCameraFieldOfView(Node? temobj, float targetview) => With<Camera>(temobj, c => c.fieldOfView = targetview);

    /// <summary>Half the view height in world units.</summary>
    public static void SetCameraOrthographicSize(Node? temobj, float aspect) => With<Camera>(temobj, c => c.orthographicSize = aspect);

    /// <summary>Screen pixels (z: distance from the camera) of a world point through this node's camera.</summary>
    public static void SetScreenPointByWorldPoint(Node? temobj, float sx, float sy, float sz, ref float tx, ref float ty, ref float tz)
    {
        if (Own<Camera>(temobj) is not { } c) return;
        Put(c.WorldToScreenPoint(new Vector3(sx, sy, sz)), ref tx, ref ty, ref tz);
    }
}
