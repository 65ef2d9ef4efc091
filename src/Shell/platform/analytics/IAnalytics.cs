/// <summary>The analytics service: play sessions, events, the player's account and missions. Main thread.</summary>
public interface IAnalytics
{
    /// <summary>Starts a session for the application id (none when the caller has none) and the channel.</summary>
    void Start(string? appId, string? channelId);

    void End();

    void Event(string actionId, IReadOnlyDictionary<string, string> parameters);

    /// <summary>The id the service knows this device by.</summary>
    string DeviceId { get; }

    /// <summary>Registers the player's account; a later call replaces the account in use.</summary>
    IAnalyticsAccount SetAccount(string accountId);

    void MissionBegin(string missionId);
    void MissionCompleted(string missionId);
    void MissionFailed(string missionId, string cause);
}

public enum AnalyticsGender { Male, Female }

/// <summary>The registered player account.</summary>
public interface IAnalyticsAccount
{
    string AccountId { get; }
    void SetName(string name);
    void SetLevel(int level);
    void SetGender(AnalyticsGender gender);
    void SetServer(string server);
}
