using Orv.DownLoad;

namespace Shell.Tests.Downloads;

/// <summary>A download task with a completion callback that counts its calls.</summary>
public sealed class TaskRun
{
    private readonly ManualResetEventSlim called = new();
    private int calls;

    public TaskRun(string path, string md5, params string[]? urls)
    {
        Task = new DownLoadThread(path, md5, _ =>
        {
            Interlocked.Increment(ref calls);
            called.Set();
        }, urls);
    }

    public DownLoadThread Task { get; }

    public int Calls => Volatile.Read(ref calls);

    /// <summary>Waits for the completion callback.</summary>
    public DownLoadThread Finish(int seconds = 5)
    {
        Assert.True(called.Wait(TimeSpan.FromSeconds(seconds)), "the task did not call back");
        return Task;
    }

    /// <summary>Waits until the task has received some of the body.</summary>
    public void WaitForBody()
    {
        Assert.True(SpinWait.SpinUntil(() => Task.CurLength > 0, TimeSpan.FromSeconds(5)), "no body arrived");
    }
}
