using Engine.Physics;
using Engine.Scene;

// The node's box collider, in its own local units.
public static partial class LuaUtil
{
    public static void GetBoxColliderCenter(Node? temobj, ref float x, ref float y, ref float z)
    {
        if (Own<BoxCollider>(temobj) is { } box) Put(box.center, ref x, ref y, ref z);
    }

    public static void GetBoxColliderSize(Node? temobj, ref float x, ref float y, ref float z)
    {
        if (Own<BoxCollider>(temobj) is { } box) Put(box.size, ref x, ref y, ref z);
    }

    /// <summary>Multiplies the box size axis by axis; repeated calls compound.</summary>
    public static void SetBoxColliderScale(Node? temobj, float x, float y, float z) => With<BoxCollider>(temobj, box => box.size *= new System.Numerics.Vector3(x, y, z));
}
