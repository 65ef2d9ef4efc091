using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Logging;
using Engine.Threading;

namespace Player;

/// <summary>
/// SIGTERM and SIGINT (how a system or a terminal ends a program) quit the game as its own quit would:
/// after the current frame, with the quit hooks, the preferences saved, the services stopped and exit code 0.
/// A second signal while that quit is stuck ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool received;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Called once the game loop exists: a signal that came while the Player was starting quits now.</summary>
    public void ApplyToLoop()
    {
        if (received) Application.Quit(0);
    }

    // Runs on a thread of the runtime's own.
    private void OnSignal(PosixSignalContext context)
    {
        if (received)
        {
            // The shell's convention for "ended by a signal": 128 + its number.
            Environment.Exit(context.Signal == PosixSignal.SIGINT ? 130 : 143);
            return;
        }
        received = true;
        context.Cancel = true;
        Log.Info($"PLAYER: {context.Signal} received; quitting");
        MainThread.Post(() => Application.Quit(0));
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
