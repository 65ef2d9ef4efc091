/// <summary>Crash reports for tests: keeps what was started and reported.</summary>
public sealed class RecordingCrashReporter : ICrashReporter
{
    public List<(string? AppKey, string? ChannelId)> Starts { get; } = new();
    public List<(string Title, string Text, string Language)> Reports { get; } = new();
    public List<string> Users { get; } = new();

    /// <summary>
    /// Repeated starts are all kept, so a test can count them.
    /// </summary>
    public void Start(string? appKey, string? channelId) => Starts.Add((appKey, channelId));
    /// <summary>
    /// Reports hold no user id, unlike the lines of CrashLogReporter; check Users for that, where
    /// the last entry is the latest set.
    /// </summary>
    public void ReportException(string title, string text, string language) => Reports.Add((title, text, language));
    public void SetUserIdentifier(string user) => Users.Add(user);
}
