/// <summary>The crash-report service: started once with its keys; takes script exceptions and the user's id. Any thread.</summary>
public interface ICrashReporter
{
    void Start(string? appKey, string? channelId);

    void ReportException(string title, string text, string language);

    void SetUserIdentifier(string user);
}
