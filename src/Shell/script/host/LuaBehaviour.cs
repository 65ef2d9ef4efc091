using Orv.Tools;

/// <summary>The component scripts attach to the nodes they drive: timers plus a start hook and a destroy hook.</summary>
public class LuaBehaviour : LuaCoroutine
{
    public CallbackVoid? luaStart;
    public CallbackVoid? luaOnDestroy;
    protected bool bStart;

    /// <summary>Fires the start hook once; later calls do nothing.</summary>
    public void Lauch()
    {
        if (bStart) return;
        luaStart?.Invoke();
        bStart = true;
    }

    protected override void OnDestroy()
    {
        try
        {
            luaOnDestroy?.Invoke();
        }
        finally
        {
            luaStart = null;
            luaOnDestroy = null;
        }
    }
}
