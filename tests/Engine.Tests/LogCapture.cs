/*
 * Subscribes to the engine's log on construction and unsubscribes on Dispose, so it belongs in a
 * using statement; otherwise the log would keep it alive and collecting.
 */
using Engine.Logging;

namespace Engine.Tests;

/// <summary>Collects the engine's log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel level, string text)> lines = new();

    public LogCapture() => Log.Written += OnWritten;

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while further lines arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel level, string text)> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text);

    private void OnWritten(LogLevel level, string text) { lock (lines) lines.Add((level, text)); }

    public void Dispose() => Log.Written -= OnWritten;
}
