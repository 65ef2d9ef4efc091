namespace Engine.Scene;

/// <summary>
/// Base of everything the engine can destroy: nodes, components and assets.
/// A destroyed object tests as invalid through <see cref="IsValid"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    public virtual string name { get; set; } = "";

    /// <summary>True once destruction has completed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when destruction was asked for and is waiting for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsValid(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> seconds of game time if given).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!IsValid(o)) return;
        Hosting.GameLoop.Current.Scene.RequestDestroy(o!, delay);
    }

    /// <summary>Destroys the object now, bypassing the end-of-frame queue.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsValid(o)) return;
        o!.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
