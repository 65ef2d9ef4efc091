using Engine.Scene;
using Orv.Tools;

/// <summary>
/// The bridge to the platform SDK: scripts call its static functions, which call static methods of the host's
/// bridge class; the host answers with named messages to this component's node, which become script callbacks.
/// At most one instance, on the main camera's node; main thread only.
/// </summary>
public partial class SdkScript : Behaviour
{
    /// <summary>Tag of the node that counts as the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private const string JavaClass = "com.vopa.sdk.game.CallbackCenterStelm";

    public static SdkScript? mIns { get; private set; }

    public CallbackVArg<string>? loginsuccess_callback;
    public CallbackVArg<string, string>? paySuccess_delegate;
    public CallbackVArg<string>? finishVideo_callback;
    public CallbackVArg<string>? shareSuccess_callback;
    public CallbackVArg<string>? closeAv_callback;
    public CallbackVoid? switchAccount_callback;
    public CallbackVoid? logout_callback;
    public CallbackVoid? exit_callback;
    public CallbackVArg<string>? recoversuccess_callback;
    public CallbackVoid? getPayInfoSuccess_delegate;

    public override void Awake() => mIns = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mIns, this)) mIns = null;
    }

    /// <summary>Puts the bridge on the main camera's node unless it already exists.</summary>
    public static void InitManager()
    {
        if (IsValid(mIns)) return;
        var host = FindMainCameraNode();
        if (host is null)
        {
            // Answers need an addressee: without a main camera the bridge gets a node of the name the exit call uses.
            Engine.Logging.Log.Warning($"SDK: no active node tagged \"{MainCameraTag}\"; the bridge sits on a new node \"{ExitNodeName}\"");
            host = new Node(ExitNodeName);
        }
        host.AddComponent<SdkScript>();
    }

    private static Node? FindMainCameraNode() =>
        Engine.Hosting.GameLoop.Current.Scene.Roots.ToArray()
            .SelectMany(r => r.SelfAndDescendants())
            .FirstOrDefault(n => n.activeInHierarchy && n.tag == MainCameraTag);

    /// <summary>Calls a static method of the bridge class; the handle is released also when the call fails.</summary>
    private static object? CallHost(string method, params object?[] args)
    {
        using var bridgeClass = PlatformServices.HostBridge.OpenClass(JavaClass);
        return bridgeClass.CallStatic(method, args);
    }

    private static string? CallHostString(string method, params object?[] args) => (string?)CallHost(method, args);
}
