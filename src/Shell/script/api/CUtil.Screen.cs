using System.Numerics;
using Engine.Device;
using Engine.Input;

// The touch position and the screen's pixels against the design resolution the screen adaptation chose.
public static partial class CUtil
{
    /// <summary>Design resolution width in units; the screen adaptation sets it.</summary>
    public static int designWidth = 1280;

    /// <summary>Design resolution height in units.</summary>
    public static int designHeight = 720;

    /// <summary>Pixels of the first finger that is down; (0, 0) when none is.</summary>
    public static Vector2 touchPosition
    {
        get
        {
            foreach (var t in Input.touches)
                if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return t.position;
            return Vector2.Zero;
        }
    }

    public static float aspectRatio => (float)Screen.width / Screen.height;

    public static void GetTouchXY(ref float touchx, ref float touchy) => (touchx, touchy) = (touchPosition.X, touchPosition.Y);

    public static void GetScreenXY(ref float screenx, ref float screeny) => (screenx, screeny) = (Screen.width, Screen.height);

    /// <summary>Screen pixels to design units: both axes scale by design width over screen width.</summary>
    public static void GetRealToDesPos(float sx, float sy, ref float tx, ref float ty)
    {
        float w = Screen.width, h = Screen.height, dw = designWidth;
        tx = dw * sx / w;
        ty = dw / w * h * sy / h;
    }

    /// <summary>Design units to screen pixels: both axes scale by screen width over design width.</summary>
    public static void GetDesToRealPos(float sx, float sy, ref float tx, ref float ty)
    {
        float w = Screen.width, dw = designWidth, dh = designHeight;
        tx = w * sx / dw;
        ty = w / dw * dh * sy / dh;
    }
}
