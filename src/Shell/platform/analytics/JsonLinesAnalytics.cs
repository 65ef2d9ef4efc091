/// <summary>
/// Desktop analytics: every call becomes one JSON line in "analytics/events.jsonl" under the data folder.
/// The device id is made once and kept in "analytics/device-id".
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly JsonLinesFile events;
    /// <summary>
    /// The constructor only builds paths. Folders and files appear on the first append or the first
    /// read of DeviceId.
    /// </summary>
    private readonly string deviceIdPath;
    private string? deviceId;

    public JsonLinesAnalytics(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "analytics");
        events = new JsonLinesFile(Path.Combine(folder, "events.jsonl"), "ANALYTICS");
        deviceIdPath = Path.Combine(folder, "device-id");
    }

    public string EventsPath => events.Path;

    public void Start(string? appId, string? channelId) => events.Append("start", ("appId", appId), ("channel", channelId));

    public void End() => events.Append("end");

    public void Event(string actionId, IReadOnlyDictionary<string, string> parameters)
    {
        var values = new Engine.Json.JsonNode();
        // SetMember alone turns a new node into an object, as the record in JsonLinesFile.Append
        // shows, so this call matters when parameters is empty and the loop sets nothing.
        values.SetObject();
        foreach (var (key, value) in parameters) values.SetMember(key, value);
        events.Append("event", ("id", actionId), ("params", values));
    }

    /// <summary>
    /// Read from disk once and then cached. If loading throws, the field stays null and the next
    /// read tries again.
    /// </summary>
    public string DeviceId => deviceId ??= LoadOrCreateDeviceId();

    public IAnalyticsAccount SetAccount(string accountId)
    {
        events.Append("account", ("account", accountId));
        // The handle carries its own id, so one from an earlier SetAccount still writes lines
        // under the earlier account.
        return new Account(events, accountId);
    }

    public void MissionBegin(string missionId) => events.Append("mission.begin", ("mission", missionId));
    public void MissionCompleted(string missionId) => events.Append("mission.completed", ("mission", missionId));
    public void MissionFailed(string missionId, string cause) => events.Append("mission.failed", ("mission", missionId), ("cause", cause));

    /// <summary>
    /// Unlike event lines, whose write errors JsonLinesFile logs and drops, a file error here
    /// reaches the reader of DeviceId.
    /// </summary>
    private string LoadOrCreateDeviceId()
    {
        if (File.Exists(deviceIdPath))
        {
            string kept = File.ReadAllText(deviceIdPath).Trim();
            // An empty or blank file counts as no id and is overwritten below.
            if (kept.Length > 0) return kept;
        }
        string made = Guid.NewGuid().ToString("N");
        // The id may be asked for before any event has created the folder, and WriteAllText does
        // not create it.
        Directory.CreateDirectory(Path.GetDirectoryName(deviceIdPath)!);
        File.WriteAllText(deviceIdPath, made);
        return made;
    }

    private sealed class Account(JsonLinesFile events, string accountId) : IAnalyticsAccount
    {
        public string AccountId => accountId;
        public void SetName(string name) => Set("name", name);
        public void SetLevel(int level) => Set("level", level);
        public void SetGender(AnalyticsGender gender) => Set("gender", gender.ToString().ToLowerInvariant());
        public void SetServer(string server) => Set("server", server);

        /// <summary>
        /// SetLevel(5) appends kind "account.level" with the account id and value 5.
        /// </summary>
        private void Set(string field, object value) => events.Append("account." + field, ("account", accountId), ("value", value));
    }
}
