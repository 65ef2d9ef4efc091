using System.Collections.Concurrent;
using Engine.Logging;
using Orv.DownLoad;

namespace Shell.Tests.Downloads;

/// <summary>
/// A file server, a temporary folder for the targets, the logger switched on and recorded, and the download
/// waits shortened for this test alone; everything is put back on dispose.
/// </summary>
public abstract class DownloadTestBase : IDisposable
{
    // What the test sets stays with the test and the threads it starts.
    private readonly IDisposable settings = DownLoadSettings.Scope();

    protected readonly FileServerFixture Server = new();
    // Downloads may only write inside the writable data area's assets folder.
    protected readonly string Folder = Directory.CreateDirectory(Path.Combine(PathUtil.LoadResPath, "downloads-" + Guid.NewGuid().ToString("N"))).FullName;
    protected readonly ConcurrentQueue<string> Lines = new();

    protected DownloadTestBase()
    {
        DownLoadSettings.RetryDelayMilliseconds = 10;
        DownLoadSettings.RequestTimeoutMilliseconds = 2000;
        DownLoadSettings.ReadTimeoutMilliseconds = 2000;
        OrvLogger.enableMsg = OrvLogger.enableError = true;
        Log.ToConsole = false;
        Log.Written += Record;
    }

    private void Record(LogLevel level, string text) => Lines.Enqueue(text);

    protected int LinesContaining(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    protected string Target(string name) => Path.Combine(Folder, name);

    public virtual void Dispose()
    {
        Log.Written -= Record;
        Log.ToConsole = true;
        OrvLogger.enableMsg = OrvLogger.enableError = false;
        settings.Dispose();
        Server.Dispose();
        // A derived fixture may have removed the data folder around it already.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }
}
