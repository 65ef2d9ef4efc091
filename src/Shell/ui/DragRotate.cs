using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Engine.UI.Events;

/// <summary>
/// Turns a set of 3D objects about the vertical axis by horizontal drags and lets them coast to a stop after
/// release. The pointer axes are the drag's movement in pixels times <see cref="AxisSensitivity"/>, as a
/// mouse axis reads. Main thread.
/// </summary>
public sealed class DragRotate : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float AxisSensitivity = 0.1f;

    public bool Ondrag;
    public float BaseSpeed = 5f;
    public float Tempspeed;
    public float Axisx, Axisy;
    public float Cxy = 1f;
    public Node?[] rotateObjs = [];
    public Node? heroparent;

    public void OnBeginDrag(PointerEventData eventData) => Axisx = Axisy = 0f;

    public void OnDrag(PointerEventData eventData)
    {
        Ondrag = true;
        Axisx = -eventData.delta.X * AxisSensitivity;
        Axisy = eventData.delta.Y * AxisSensitivity;
        float length = MathF.Sqrt(Axisx * Axisx + Axisy * Axisy);
        Cxy = length == 0f ? 1f : length;
    }

    public void OnEndDrag(PointerEventData eventData) => Ondrag = false;

    protected override void Update()
    {
        foreach (var o in rotateObjs)
        {
            if (!EngineObject.IsValid(o)) continue;
            Axisx = Math.Clamp(Axisx, -8f, 8f);
            float turn = Axisx * Rigid();
            // About the world's vertical axis, whatever the object's own tilt.
            o!.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f) * o.rotation;
        }
    }

    /// <summary>The speed step: the base speed while dragging, then a linear fall to zero.</summary>
    public float Rigid()
    {
        float s;
        if (Ondrag) s = BaseSpeed;
        else if (Tempspeed > 0f) s = Tempspeed - 5f * BaseSpeed * Time.deltaTime / Cxy;
        else s = 0f;
        Tempspeed = s;
        return s;
    }

    /// <summary>Stops the turning; every object keeps only its own x angle.</summary>
    public void ResetRotation()
    {
        Tempspeed = 0f;
        foreach (var o in rotateObjs)
            if (EngineObject.IsValid(o)) o!.localEulerAngles = new Vector3(o.localEulerAngles.X, 0f, 0f);
    }

    public void SetParentObj(Node? temparent) => heroparent = temparent;
}
