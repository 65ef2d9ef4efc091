using System.Collections.Concurrent;
using Engine.Logging;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

/// <summary>Collects engine log lines with every logger level switched on; restores the switches and socket settings.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly bool toConsole = Log.ToConsole;

    public LogCapture()
    {
        Log.ToConsole = false;
        OrvLogger.enableMsg = OrvLogger.enableWarning = OrvLogger.enableError = true;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Lines => lines.ToArray();

    public int Count(string text) => lines.Count(l => l == text);

    public bool Has(string text) => lines.Contains(text);

    private void OnWritten(LogLevel level, string text) => lines.Enqueue(text);

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToConsole = toConsole;
        OrvLogger.enableMsg = OrvLogger.enableWarning = OrvLogger.enableError = false;
        SocketOptions.Reset();
    }
}

public static class Wait
{
    /// <summary>Spins, then sleeps, until the condition holds; false when the time ran out.</summary>
    // Generous: the limit only matters when a test fails, and CI runs the test assemblies side by side.
    public static bool Until(Func<bool> condition, int timeoutMs = 15000) => SpinWait.SpinUntil(condition, timeoutMs);
}
