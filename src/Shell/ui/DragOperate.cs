using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI.Events;
using Orv.Tools;

/// <summary>
/// Lets a list entry be pulled out in one direction: small drags slide it along that direction while the
/// enclosing scroll view goes on scrolling; a drag past <see cref="effectdis"/> pulls it out and hands the rest
/// of the gesture to the script callbacks. Main thread.
/// </summary>
public sealed class DragOperate : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int effectdis = 16;

    /// <summary>The enclosing scroll view, which also receives the drag events.</summary>
    public Component? rootScroll;
    /// <summary>0 left, 1 right, 2 up, 3 down; any other value pulls out on the first drag movement.</summary>
    public int dragdir = -1;
    public bool boperatelock;
    public bool bselflock;
    public bool beffect;
    public bool btouching;
    public Vector2 beginPos;
    public CallbackVoid? starttouch, movetouch, endtouch;

    public void SetSelfLock(bool block) => bselflock = block;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (beffect) return;
        if (!AppManager.blockoperate) beginPos = CUtil.touchPosition;
        boperatelock = AppManager.blockoperate || bselflock;
        (rootScroll as IBeginDragHandler)?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (boperatelock)
        {
            (rootScroll as IDragHandler)?.OnDrag(eventData);
            return;
        }
        if (beffect)
        {
            movetouch?.Invoke();
            return;
        }
        var d = CUtil.touchPosition - beginPos;
        if (dragdir == 0 && d.X > -effectdis) Slide(new Vector2(Math.Min(d.X, 0f), 0f));
        else if (dragdir == 1 && d.X < effectdis) Slide(new Vector2(Math.Max(d.X, 0f), 0f));
        else if (dragdir == 2 && d.Y < effectdis) Slide(new Vector2(0f, Math.Max(d.Y, 0f)));
        else if (dragdir == 3 && d.Y > -effectdis) Slide(new Vector2(0f, Math.Min(d.Y, 0f)));
        else
        {
            beffect = true;
            Slide(Vector2.Zero);
            starttouch?.Invoke();
            return;
        }
        (rootScroll as IDragHandler)?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => (rootScroll as IEndDragHandler)?.OnEndDrag(eventData);

    protected override void Update()
    {
        bool touching = Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Moved or TouchPhase.Stationary;
        if (touching) btouching = true;
        else if (btouching)
        {
            btouching = false;
            DragOver();
        }
    }

    /// <summary>Ends a gesture: the entry goes back in place, and a pulled-out entry tells the scripts.</summary>
    public void DragOver()
    {
        Slide(Vector2.Zero);
        if (!beffect) return;
        beffect = false;
        endtouch?.Invoke();
    }

    private void Slide(Vector2 p) => node.localPosition = new Vector3(p, 0f);
}
