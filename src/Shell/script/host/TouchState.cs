using Engine.Input;

/// <summary>
/// The touch-state code of a frame from the first touch: 1/11 a press began (not over / over UI), 2/12 it is
/// held, 3/13 it ended, 0 nothing tracked. Only the frame a press begins asks the UI raycast.
/// </summary>
internal static class TouchState
{
    public const int None = 0, Began = 1, BeganOverUI = 11;

    /// <summary>The code for this frame; <paramref name="tracked"/> is the code the press began with, 0 when none.</summary>
    public static int Next(ref int tracked)
    {
        int count = Input.touchCount;
        if (tracked != None)
        {
            if (count > 0 && Input.GetTouch(0).phase is TouchPhase.Moved or TouchPhase.Stationary) return tracked + 1;
            int released = tracked + 2;
            tracked = None;
            return released;
        }
        if (count == 0) return None;
        var first = Input.GetTouch(0);
        if (first.phase != TouchPhase.Began) return None;
        tracked = LuaManager.IsPointerOverUI(first.position) ? BeganOverUI : Began;
        return tracked;
    }
}
