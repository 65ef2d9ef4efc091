using Engine.Scene;

/// <summary>
/// The crash-report service's scene component. It lives on its own node, kept across scene changes, and starts
/// the reporter with its keys when the engine starts it, if it was marked for start by then.
/// </summary>
public sealed class CrashReportAgent : Behaviour
{
    public const string NodeName = "[CrashReport]";

    private static CrashReportAgent? current;

    public string? appKey;
    public string? channelId;
    public bool startOnLaunch;

    /// <summary>The one agent; made on a new surviving node when there is none.</summary>
    public static CrashReportAgent GetOrCreate()
    {
        if (IsValid(current)) return current!;
        var host = new Node(NodeName);
        Node.DontDestroyOnLoad(host);
        return host.AddComponent<CrashReportAgent>();
    }

    public override void Awake() => current ??= this;

    protected override void Start()
    {
        if (startOnLaunch) PlatformServices.CrashReporter.Start(appKey, channelId);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
