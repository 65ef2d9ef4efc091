using Engine.Logging;

namespace Engine.Scene;

/// <summary>
/// The loaded scene: root nodes in order, the end-of-frame destruction queue and scene loading.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<Node> roots = new();
    private readonly List<EngineObject> pending = new();
    private readonly List<(EngineObject target, float due)> delayed = new();
    private readonly Dictionary<int, Action> sceneBuilders = new();
    private int? sceneToLoad;

    internal List<Node> RootList => roots;
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Index of the scene last loaded, or -1 before any.</summary>
    public int LoadedSceneIndex { get; private set; } = -1;

    internal void AddRoot(Node n) => roots.Add(n);
    internal void RemoveRoot(Node n) => roots.Remove(n);

    /// <summary>Registers what building scene <paramref name="index"/> does (usually instantiating its template).</summary>
    public void RegisterScene(int index, Action build) => sceneBuilders[index] = build;

    /// <summary>Loads a scene at the end of the frame: non-surviving roots are destroyed, then the scene is built.</summary>
    public void LoadScene(int index)
    {
        if (!sceneBuilders.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not registered");
        sceneToLoad = index;
    }

    /// <summary>Builds a scene now (hosts call this for the first scene).</summary>
    public void LoadSceneNow(int index)
    {
        foreach (var r in roots.ToArray())
            if (!r.SurvivesSceneLoad) r.DestroyNow();
        LoadedSceneIndex = index;
        try { sceneBuilders[index](); }
        catch (Exception e) { Log.Exception(e, $"Loading scene {index}"); }
    }

    internal void RequestDestroy(EngineObject o, float delay)
    {
        if (delay > 0)
        {
            delayed.Add((o, Hosting.GameLoop.Current.Clock.time + delay));
            return;
        }
        if (o.IsDestroyPending && pending.Contains(o)) return;
        o.IsDestroyPending = true;
        pending.Add(o);
    }

    /// <summary>Step 13: completes every destruction asked for during the frame, then a pending scene load.</summary>
    internal void EndOfFrame(float time)
    {
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (delayed[i].due <= time)
            {
                RequestDestroy(delayed[i].target, 0);
                delayed.RemoveAt(i);
            }
        }
        // Destruction hooks may destroy more; finish those in the same frame.
        while (pending.Count > 0)
        {
            var batch = pending.ToArray();
            pending.Clear();
            foreach (var o in batch)
            {
                try { o.DestroyNow(); }
                catch (Exception e) { Log.Exception(e, $"Destroying {o}"); }
            }
        }
        if (sceneToLoad is int index)
        {
            sceneToLoad = null;
            LoadSceneNow(index);
        }
    }

    internal void Clear()
    {
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
        pending.Clear();
        delayed.Clear();
    }
}
