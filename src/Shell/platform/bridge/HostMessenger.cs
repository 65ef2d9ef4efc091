using Engine.Logging;
using Engine.Scene;
using Engine.Threading;

/// <summary>
/// How the host answers: a named message with a text payload to the scene node of a given name,
/// delivered on the main thread in a later frame. Any thread may send.
/// </summary>
public static class HostMessenger
{
    public static void Send(string nodeName, string methodName, string? payload = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(nodeName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        MainThread.Post(() => Deliver(nodeName, methodName, payload));
    }

    private static void Deliver(string nodeName, string methodName, string? payload)
    {
        var target = Node.FindInScene(nodeName);
        if (target is null)
        {
            Log.Warning($"HOST: no active node '{nodeName}' for message {methodName}; dropped");
            return;
        }
        target.SendMessage(methodName, payload);
    }
}
