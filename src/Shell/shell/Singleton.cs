using Engine.Scene;

/// <summary>Base of every manager: one registered instance per type, reached through <see cref="mIns"/>.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? mIns { get; protected set; }

    /// <summary>Creation hook: registers the first instance, rejects and destroys a second one.</summary>
    public override void Awake()
    {
        if (mIns is null)
        {
            mIns = node.GetComponent<T>();
            return;
        }
        Engine.Logging.Log.Error(string.Format("管理器{0}重复添加", typeof(T).Name));
        Destroy(this);
    }

    /// <summary>Destruction hook; overrides call the base first.</summary>
    protected override void OnDestroy()
    {
        // Only the registered instance clears the registration; a rejected duplicate leaves it alone.
        if (ReferenceEquals(mIns, this)) mIns = null;
    }
}
