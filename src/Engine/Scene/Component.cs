using Engine.Logging;

namespace Engine.Scene;

/// <summary>
/// Something attached to a <see cref="Node"/>. Created only through <see cref="Node.AddComponent(Type)"/>.
/// All hooks run on the main thread.
/// </summary>
public abstract class Component : EngineObject
{
    private Node? owner;

    /// <summary>The node this component sits on.</summary>
    public Node node => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    internal bool Attached => owner is not null;

    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }

    internal bool Awoken { get; private set; }

    internal void Attach(Node n)
    {
        owner = n;
        OnAttached();
    }

    /// <summary>Runs once, right after the component is put on its node and before any lifecycle hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Runs the creation hook once, when the node is first active in the hierarchy.</summary>
    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake"); }
    }

    /// <summary>Creation hook: runs once, when the component exists on an active node.</summary>
    public virtual void Awake() { }

    /// <summary>Destruction hook.</summary>
    protected virtual void OnDestroy() { }

    internal void RunDestroyHook()
    {
        if (!Awoken) return;
        try { OnDestroy(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy"); }
    }

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public Component? GetComponent(Type type) => owner?.GetComponent(type);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        owner?.RemoveComponent(this);
    }
}
