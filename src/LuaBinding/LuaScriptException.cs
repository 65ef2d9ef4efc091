namespace LuaBinding;

/// <summary>A Lua error that reached C#: the error message and the Lua stack traceback at the point of the error.</summary>
public sealed class LuaScriptException : Exception
{
    private const string TracebackMarker = "\nstack traceback:";

    public LuaScriptException(string message, string traceback = "") : base(message) => LuaTraceback = traceback;

    /// <summary>The error value when it is not a string (a table raised with error{...}, a number); null for text errors.</summary>
    public object? Value { get; init; }

    /// <summary>The "stack traceback:" block Lua produced, or empty (errors found before any code ran).</summary>
    public string LuaTraceback { get; }

    /// <summary>Splits the text of the binding's message handler into the message and its traceback.</summary>
    internal static LuaScriptException FromHandlerText(string text)
    {
        int at = text.IndexOf(TracebackMarker, StringComparison.Ordinal);
        return at < 0 ? new LuaScriptException(text) : new LuaScriptException(text[..at], text[(at + 1)..]);
    }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : $"{GetType().FullName}: {Message}\n{LuaTraceback}\n{StackTrace}";
}
