using Engine.Logging;

/// <summary>The shell's logger: three levels, each with its own switch, all off at start. Any thread.</summary>
public static class OrvLogger
{
    private static volatile bool msg, warning, error;

    public static bool enableMsg { get => msg; set => msg = value; }
    public static bool enableWarning { get => warning; set => warning = value; }
    public static bool enableError { get => error; set => error = value; }

    public static void LInfo(object? message) { if (msg) Write(message); }
    public static void WInfo(object? message) { if (warning) Write(message); }
    public static void EInfo(object? message) { if (error) Write(message); }

    public static void Log(object? message) => LInfo(message);
    public static void LogWarning(object? message) => WInfo(message);
    public static void LogError(object? message) => EInfo(message);

    // The text is formatted before the switch is tested, so a bad format fails even when the level is off.
    public static void LogFormat(string format, params object?[] args) => LInfo(string.Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => WInfo(string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => EInfo(string.Format(format, args));

    public static void LogException(Exception e) => EInfo(e.Message);

    // Every level goes to the engine's plain output.
    private static void Write(object? message) => Engine.Logging.Log.Info(message?.ToString() ?? "Null");
}
