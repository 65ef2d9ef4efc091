using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Threading;

/// <summary>
/// Work posted from any thread to run on the main thread; drained once per frame (step 3).
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Called by the game loop on the thread that runs frames.</summary>
    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues <paramref name="action"/> for the next drain. Any thread.</summary>
    public static void Post(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public static int Pending => queue.Count;

    /// <summary>Runs what was queued before the call; work queued meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread task failed"); }
        }
    }

    internal static void Clear() => queue.Clear();
}

/// <summary>Starts functions on worker threads.</summary>
public static class Worker
{
    /// <summary>Runs <paramref name="work"/> on a pool thread; an escaping error is logged.</summary>
    public static void Run(Action work) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try { work(); }
        catch (Exception e) { Log.Exception(e, "Worker task failed"); }
    }, null);

    /// <summary>Runs <paramref name="work"/> on a dedicated background thread with a name.</summary>
    public static Thread StartThread(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (ThreadInterruptedException) { }
            catch (Exception e) { Log.Exception(e, $"Thread {name} failed"); }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }
}
