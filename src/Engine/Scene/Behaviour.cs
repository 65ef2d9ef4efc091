using System.Collections;
using Engine.Logging;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// A component with an enable flag and the full lifecycle. Hooks run on the main thread in the frame order
/// of the game loop: awake, enable, start (before the first update), update, late update, disable, destroy.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool Started { get; private set; }
    internal bool EnabledRunning { get; private set; }

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (Attached) node.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on a node active in the hierarchy.</summary>
    public bool isActiveAndEnabled => Attached && enabledSelf && node.activeInHierarchy && !IsDestroyed;

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Brings the running state in line with enabled and active: calls enable or disable.</summary>
    internal void SyncEnabled()
    {
        bool shouldRun = enabledSelf && node.activeInHierarchy && !IsDestroyed && !IsDestroyPending && Awoken;
        if (shouldRun == EnabledRunning) return;
        EnabledRunning = shouldRun;
        var loop = Hosting.GameLoop.Current;
        if (shouldRun)
        {
            loop.Behaviours.Add(this);
            Guard(static b => b.OnEnable(), "OnEnable");
        }
        else
        {
            Guard(static b => b.OnDisable(), "OnDisable");
            loop.Behaviours.Remove(this);
            if (!node.activeInHierarchy || IsDestroyPending || IsDestroyed) StopAllRoutines();
        }
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Guard(static b => b.Start(), "Start");
    }

    internal void RunUpdate() => Guard(static b => b.Update(), "Update");
    internal void RunLateUpdate() => Guard(static b => b.LateUpdate(), "LateUpdate");
    internal void RunFixedUpdate() => Guard(static b => b.FixedUpdate(), "FixedUpdate");
    internal void RunPause(bool paused) => Guard(b => b.OnApplicationPause(paused), "OnApplicationPause");
    internal void RunFocus(bool focused) => Guard(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    internal void RunQuit() => Guard(static b => b.OnApplicationQuit(), "OnApplicationQuit");

    // Static hooks: a delegate made from the virtual method itself would be a new object on every frame.
    private void Guard(Action<Behaviour> hook, string what)
    {
        try { hook(this); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.{what}"); }
    }
}
