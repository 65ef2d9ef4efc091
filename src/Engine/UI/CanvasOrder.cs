using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The root canvases one drawing pass draws: those of a camera, or (camera null) the overlays.</summary>
internal readonly record struct CanvasPass(Camera? Camera, List<Canvas> Canvases);

/// <summary>
/// The order in which canvases draw: each camera by depth with its canvases by sorting order, then the overlay
/// canvases over everything. Raycasts walk it backwards. Main thread.
/// </summary>
internal static class CanvasOrder
{
    /// <summary>World to screen pixels: through the camera, or for overlays world units are pixels.</summary>
    public static Func<Vector3, Vector2> Projection(Camera? camera) => camera is null
        ? w => new Vector2(w.X, w.Y)
        : w =>
        {
            var s = camera.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        };
}
