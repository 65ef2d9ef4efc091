/// <summary>One analytics call as a test sees it: what was called and its values in order.</summary>
public sealed record AnalyticsCall(string Kind, params object?[] Values)
{
    /// <summary>
    /// Null values print as nothing: a start without an app id on channel "desktop" gives "start(,
    /// desktop)". Compare this text or the elements, since record equality compares the Values
    /// array by reference.
    /// </summary>
    public override string ToString() => $"{Kind}({string.Join(", ", Values)})";
}

/// <summary>Analytics for tests: keeps every call; with <see cref="Failure"/> set, every call throws it instead.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<AnalyticsCall> Calls { get; } = new();

    /// <summary>
    /// Checked on each call, so a test can set it midway and clear it with null to resume
    /// recording.
    /// </summary>
    public Exception? Failure { get; set; }

    public string FixedDeviceId { get; set; } = "test-device";

    public void Start(string? appId, string? channelId) => Record("start", appId, channelId);
    public void End() => Record("end");
    /// <summary>
    /// Copies the dictionary, so a caller that reuses or changes its own later does not alter the
    /// recorded call.
    /// </summary>
    public void Event(string actionId, IReadOnlyDictionary<string, string> parameters) =>
        Record("event", actionId, new Dictionary<string, string>(parameters));

    public string DeviceId
    {
        get
        {
            // Reading the id fails like the calls do, but leaves no entry in Calls.
            if (Failure is not null) throw Failure;
            return FixedDeviceId;
        }
    }

    public IAnalyticsAccount SetAccount(string accountId)
    {
        // Recorded first, so with Failure set no account is handed out.
        Record("account", accountId);
        return new Account(this, accountId);
    }

    public void MissionBegin(string missionId) => Record("mission.begin", missionId);
    public void MissionCompleted(string missionId) => Record("mission.completed", missionId);
    public void MissionFailed(string missionId, string cause) => Record("mission.failed", missionId, cause);

    private void Record(string kind, params object?[] values)
    {
        // Thrown before the add, so a failed call is not in Calls.
        if (Failure is not null) throw Failure;
        Calls.Add(new AnalyticsCall(kind, values));
    }

    /// <summary>
    /// Writes through the owner, so account calls share its list and order, and a Failure set later
    /// affects accounts already handed out.
    /// </summary>
    private sealed class Account(RecordingAnalytics owner, string accountId) : IAnalyticsAccount
    {
        public string AccountId => accountId;
        public void SetName(string name) => owner.Record("account.name", accountId, name);
        public void SetLevel(int level) => owner.Record("account.level", accountId, level);
        /// <summary>
        /// Keeps the enum value itself, not the lower-case text that JsonLinesAnalytics writes.
        /// </summary>
        public void SetGender(AnalyticsGender gender) => owner.Record("account.gender", accountId, gender);
        public void SetServer(string server) => owner.Record("account.server", accountId, server);
    }
}
