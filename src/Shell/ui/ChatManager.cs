using Engine.Assets;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

/// <summary>
/// One per chat screen: the emoji frame arrays by key (collected once from the <see cref="ImageAnimation"/> nodes
/// under <see cref="emoje"/>, the node name being the key) and the single per-frame pass that steps every emoji
/// its bubbles show. Main thread.
/// </summary>
public sealed class ChatManager : Behaviour
{
    [NotSerialized]
    public List<ChatInfo> chatall = new();
    public bool isStatic;
    public float emojeSize = 1f;
    public float animationSpeed = 5f;
    [NotSerialized]
    public float _animationTime;
    [NotSerialized]
    public bool isawake = true;
    public Node? emoje;
    [NotSerialized]
    public Dictionary<string, Sprite[]> alldata = new();

    protected override void OnEnable() => GetData();

    protected override void Update()
    {
        if (!isStatic) UpdateImage();
    }

    /// <summary>Collects the emoji table the first time it is asked for.</summary>
    public void GetData()
    {
        if (!isawake || emoje is not { IsDestroyed: false }) return;
        isawake = false;
        // Active flags are read one by one: while a screen is being built, its nodes are not all switched on yet.
        foreach (var animation in emoje.GetComponentsInChildren<ImageAnimation>(includeInactive: true))
        {
            if (!animation.enabled || !ActiveUnder(animation.node, emoje)) continue;
            string key = animation.node.name;
            if (alldata.ContainsKey(key))
            {
                Log.Error(string.Format("emoji already have,key: {0}", key));
                continue;
            }
            alldata[key] = animation.sprites ?? [];
        }
    }

    private static bool ActiveUnder(Node node, Node top)
    {
        for (var n = node; n is not null && !ReferenceEquals(n, top); n = n.Parent)
            if (!n.activeSelf) return false;
        return true;
    }

    /// <summary>
    /// Advances every emoji one frame once the accumulated frame steps reach one; the remainder is dropped.
    /// An emoji whose node is hidden ends the pass for the entries after it.
    /// </summary>
    public void UpdateImage()
    {
        if (alldata.Count == 0) GetData();
        _animationTime += Engine.Timing.Time.deltaTime * animationSpeed;
        if (_animationTime < 1 || chatall.Count == 0) return;
        for (int i = 0; i < chatall.Count; i++)
        {
            var entry = chatall[i];
            if (entry.tra is not { IsDestroyed: false } || entry.ima is not { IsDestroyed: false } image)
            {
                // The entry that moves into this slot waits for the next pass.
                chatall.RemoveAt(i);
                continue;
            }
            if (!alldata.TryGetValue(entry.key, out var frames) || frames.Length == 0) continue;
            if (!image.node.activeInHierarchy) break;
            entry.ani_id = entry.ani_id + 1 >= frames.Length ? 0 : entry.ani_id + 1;
            image.sprite = frames[entry.ani_id];
        }
        _animationTime = 0;
    }
}
