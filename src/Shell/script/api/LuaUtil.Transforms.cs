using Engine.Mathematics;
using System.Numerics;
using Engine.Scene;

// Positions, rotations and scales for scripts. Reads hand their numbers back as in-out results, unchanged when
// the node is missing.
public static partial class LuaUtil
{
    private const float RadToDeg = 57.29578f;

    public static void GetLocalPosition(Node? temobj, ref float x, ref float y, ref float z) => Read(temobj, n => n.localPosition, ref x, ref y, ref z);

    public static void SetLocalPosition(Node? temobj, float x, float y, float z) => With(temobj, n => n.localPosition = new(x, y, z));

    public static void GetPosition(Node? temobj, ref float x, ref float y, ref float z) => Read(temobj, n => n.position, ref x, ref y, ref z);

    public static void SetPosition(Node? temobj, float x, float y, float z) => With(temobj, n => n.position = new(x, y, z));

    public static void GetLocalScale(Node? temobj, ref float x, ref float y, ref float z) => Read(temobj, n => n.localScale, ref x, ref y, ref z);

    public static void SetLocalScale(Node? temobj, float x, float y, float z) => With(temobj, n => n.localScale = new(x, y, z));

    public static void GetLocalEulerAngles(Node? temobj, ref float x, ref float y, ref float z) => Read(temobj, n => n.localEulerAngles, ref x, ref y, ref z);

    public static void SetLocalEulerAngles(Node? temobj, float x, float y, float z) => With(temobj, n => n.localEulerAngles = new(x, y, z));

    public static void GetEulerAngles(Node? temobj, ref float x, ref float y, ref float z) => Read(temobj, n => n.eulerAngles, ref x, ref y, ref z);

    public static void SetEulerAngles(Node? temobj, float x, float y, float z) => With(temobj, n => n.eulerAngles = new(x, y, z));

    /// <summary>The unit vector of the node's local +z axis in the world.</summary>
    public static void GetTransformFoward(Node? go, ref float x, ref float y, ref float z) => Read(go, n => n.forward, ref x, ref y, ref z);

    /// <summary>The world point of (x, y, z) given in the node's local space.</summary>
    public static void SelfToWroldPos(Node? temobj, float x, float y, float z, ref float x1, ref float y1, ref float z1)
    {
        if (Valid(temobj)) Put(temobj!.TransformPoint(new(x, y, z)), ref x1, ref y1, ref z1);
    }

    /// <summary>The world point of <paramref name="temobjb"/>'s local position plus (ax, ay, az), taken in <paramref name="temobja"/>'s space.</summary>
    public static void GetLocalScaleTransformPoint(Node? temobja, Node? temobjb, float ax, float ay, float az,
        ref float x, ref float y, ref float z)
    {
        if (Valid(temobja) && Valid(temobjb))
            Put(temobja!.TransformPoint(temobjb!.localPosition + new Vector3(ax, ay, az)), ref x, ref y, ref z);
    }

    /// <summary>Gives the node the camera's world rotation, so it faces the way the camera looks.</summary>
    public static void FaceUpToScreen(Node? temobj, Node? cameraobj)
    {
        if (Valid(temobj) && Valid(cameraobj)) temobj!.rotation = cameraobj!.rotation;
    }

    public static void LookAtVector(Node? temobj, float x, float y, float z) => With(temobj, n => LookAt(n, new(x, y, z)));

    public static void LookAtTarget(Node? sourceobj, Node? targetobj)
    {
        if (Valid(sourceobj) && Valid(targetobj)) LookAt(sourceobj!, targetobj!.position);
    }

    private static void LookAt(Node n, Vector3 point) => n.rotation = Rotations.LookAlong(point - n.position, Vector3.UnitY);

    /// <summary>One step of a turn toward the world point: at most <paramref name="speed"/> degrees.</summary>
    public static void LookAtSlerp(Node? temobj, float x, float y, float z, float speed) => With(temobj, n =>
        n.rotation = Rotations.TurnToward(n.rotation, Rotations.LookAlong(new Vector3(x, y, z) - n.position, Vector3.UnitY), speed));

    /// <summary>Turns the node about its own up axis toward a heading in radians, the shorter way, by at most |speed| degrees.</summary>
    public static void UILookAtSlerp(Node? temobj, float angle, float speed)
    {
        if (speed == 0 || !Valid(temobj)) return;
        float d = MathF.Truncate(angle * RadToDeg - temobj!.localEulerAngles.Y);
        if (MathF.Abs(d) > 180) d += -360 * MathF.Sign(d);
        float turn = MathF.Abs(d) <= MathF.Abs(speed) ? d : MathF.Abs(speed) * MathF.Sign(d);
        temobj.localRotation *= Rotations.About(Vector3.UnitY, turn);
    }

    /// <summary>Rotates the node by <paramref name="angle"/> degrees about the axis (x, y, z) through the target's position.</summary>
    public static void RotateAround(Node? temobj, Node? targetobj, float x, float y, float z, float angle)
    {
        if (!Valid(temobj) || !Valid(targetobj)) return;
        var turn = Rotations.About(new(x, y, z), angle);
        var pivot = targetobj!.position;
        temobj!.position = pivot + Vector3.Transform(temobj.position - pivot, turn);
        temobj.rotation = Quaternion.Concatenate(temobj.rotation, turn);
    }
}
