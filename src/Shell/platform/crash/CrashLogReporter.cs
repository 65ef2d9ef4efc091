/// <summary>
/// Desktop crash reports: one JSON line per report in "crash/crash.log" under the data folder, each with the
/// user id last set. Once started it also records exceptions that escape the program.
/// </summary>
public sealed class CrashLogReporter : ICrashReporter
{
    private readonly JsonLinesFile log;
    private volatile string? user;
    private int started;

    public CrashLogReporter(string dataFolder) =>
        log = new JsonLinesFile(Path.Combine(dataFolder, "crash", "crash.log"), "CRASH");

    public string LogPath => log.Path;

    public void Start(string? appKey, string? channelId)
    {
        log.Append("start", ("appKey", appKey), ("channel", channelId));
        if (Interlocked.Exchange(ref started, 1) == 0)
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                ReportException("Unhandled", e.ExceptionObject.ToString() ?? "", "csharp");
    }

    public void ReportException(string title, string text, string language) =>
        log.Append("exception", ("title", title), ("text", text), ("language", language), ("user", user));

    public void SetUserIdentifier(string user)
    {
        this.user = user;
        log.Append("user", ("user", user));
    }
}
