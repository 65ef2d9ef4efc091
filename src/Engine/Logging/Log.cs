using System.Text;

namespace Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log output: console and, once <see cref="OpenFile"/> is called, a log file.
/// Callable from any thread.
/// </summary>
public static class Log
{
    private static readonly object sync = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that wrote it. Tests listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines also go to the console (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (sync)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (sync)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Logs an exception with its type, message and stack.</summary>
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string text)
    {
        lock (sync)
        {
            if (ToConsole)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(text);
            }
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {text}");
        }
        Written?.Invoke(level, text);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
