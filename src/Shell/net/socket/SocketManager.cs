using Engine.Threading;
using Orv.Common;
using Orv.Sockets;
using Orv.Tools;

/// <summary>
/// The scripts' view of the socket subsystem: one connection, packets as a command id plus a JSON text, and the
/// connect state. Packets arrive on the receive thread and reach the scripts in the next frame, newest first;
/// connect states go through the main-thread queue. Every function is called on the main thread.
/// </summary>
public partial class SocketManager : Singleton<SocketManager>
{
    public static PlatSocketTemplate? platins;
    private static readonly List<Message> listMsg = new();
    public static CallbackVArg<bool>? connectcallback;
    public static CallbackVArg<int, string>? receivecallback;

    // The observer is one delegate object so that removing it finds the one that was added.
    private static readonly ProcessPackage packageObserver = ProcessPackage;

    /// <summary>Creates the template once; later calls, and their callbacks, are ignored until <see cref="DestroyManager"/>.</summary>
    public static void InitManager(SocConType socType, CallbackVArg<int, string>? temcallback)
    {
        if (platins is not null) return;
        var template = new PlatSocketTemplate(socType);
        template.AddDefaultProcess(packageObserver);
        template.ConnectState = state => ConnectState(template, state);
        platins = template;
        receivecallback = temcallback;
    }

    public static void DestroyManager()
    {
        var template = platins;
        if (template is null) return;
        lock (listMsg) listMsg.Clear();
        receivecallback = null;
        template.RemoveDefaultProcess(packageObserver);
        template.DestroySelf();
        platins = null;
    }

    public static bool isConnected => platins?.isConnected == true;

    public static bool isConnecting => platins?.isConnecting == true;

    public static void SetSocketInfo(int httpver, int zoneid, string struid, int extend1, int extend2)
    {
        ProtocolDef.Version = httpver;
        ProtocolDef.Zoneid = zoneid;
        ProtocolDef.Uid = struid;
        ProtocolDef.Extend1 = extend1;
        ProtocolDef.Extend2 = extend2;
    }

    public static void SetSeverAddress(string address, int port) => platins?.SetSeverAddress(address, port);

    public static void ConnectSever() => platins?.ConnectSever();

    public static void SetConnectState(CallbackVArg<bool>? CallbackState) => connectcallback = CallbackState;

    public static void SendData(int commandId, string? json) => platins?.SendData(commandId, json);

    public static void RegisterHeratBeat(int commandId) => platins?.RegisterHeratBeat(commandId);

    public static void RemoveHeratBeat() => platins?.RemoveHeratBeat();

    public static void Close() => platins?.Close();

    /// <summary>Destroys the template but keeps it registered: its operations do nothing until <see cref="DestroyManager"/>.</summary>
    public static void DestroySelf() => platins?.DestroySelf();

    /// <summary>Boot hook: starts without a template.</summary>
    public void Launch() => DestroyManager();

    /// <summary>The default observer, on the receive thread.</summary>
    private static void ProcessPackage(Message package)
    {
        lock (listMsg) listMsg.Add(package);
    }

    /// <summary>
    /// Any thread: the script hears the state on the main thread, if it has a callback by then and the connection
    /// is still the manager's (a late report of a destroyed one reaches nobody).
    /// </summary>
    private static void ConnectState(PlatSocketTemplate from, bool state) => MainThread.Post(() =>
    {
        if (ReferenceEquals(platins, from)) connectcallback?.Invoke(state);
    });

    /// <summary>Hands the packets received since the last frame to the script, newest first.</summary>
    protected override void Update()
    {
        int n;
        lock (listMsg) n = listMsg.Count;
        for (int i = n - 1; i >= 0; i--)
        {
            Message package;
            lock (listMsg)
            {
                // The script may have emptied the list (DestroyManager) while handling a packet.
                if (i >= listMsg.Count) return;
                package = listMsg[i];
            }
            Deliver(package);
            lock (listMsg)
            {
                if (i < listMsg.Count && ReferenceEquals(listMsg[i], package)) listMsg.RemoveAt(i);
            }
        }
    }

    // A failing script handler loses its packet, not the rest of the frame's packets.
    private static void Deliver(Message package)
    {
        try
        {
            receivecallback?.Invoke(package.cid, package.strJson ?? "");
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Exception(e, "SocketManager receive callback");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DestroyManager();
    }
}
