using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>Rays through the screen for picking, built on the camera's own screen-to-world conversion.</summary>
public static class CameraRays
{
    /// <summary>The ray from the near plane through screen pixels (x, y), origin bottom-left; z is ignored.</summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector3 screen)
    {
        var near = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.nearClipPlane));
        var farther = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camera.nearClipPlane + 1f));
        return new Ray(near, farther - near);
    }

    public static Ray ScreenPointToRay(this Camera camera, Vector2 screen) => camera.ScreenPointToRay(new Vector3(screen, 0));
}
