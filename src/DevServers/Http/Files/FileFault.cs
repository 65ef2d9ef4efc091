using Microsoft.AspNetCore.Http;

namespace DevServers.Http.Files;

public enum FaultKind
{
    None,
    /// <summary>"404": answer 404 Not Found whether or not the file exists.</summary>
    NotFound,
    /// <summary>"short": announce the full length, send the first half of the body, then drop the connection.</summary>
    Short,
    /// <summary>"nolength": send the whole body without a Content-Length (chunked, or closed at the end for HTTP/1.0).</summary>
    NoLength,
    /// <summary>"stall": announce the full length, send the first half, then send nothing until the client gives up.</summary>
    Stall,
    /// <summary>"reset": drop the connection without answering.</summary>
    Reset,
}

/// <summary>
/// The faults a file request asks for in its query: "fault" (404, short, nolength, stall, reset), "delay"
/// (milliseconds to wait before answering at all) and "times" (the fault hits only the first N requests of that
/// path and fault; later ones are served normally). Example: /files/a.dat?fault=short&amp;times=2&amp;delay=50.
/// </summary>
public readonly record struct FileFault(FaultKind Kind, int DelayMs, int Times)
{
    public const int MaxDelayMs = 600_000;

    private static readonly Dictionary<string, FaultKind> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["404"] = FaultKind.NotFound,
        ["short"] = FaultKind.Short,
        ["nolength"] = FaultKind.NoLength,
        ["stall"] = FaultKind.Stall,
        ["reset"] = FaultKind.Reset,
    };

    /// <summary>The faults of <paramref name="query"/>; an error text instead when a parameter is malformed.</summary>
    public static FileFault Parse(IQueryCollection query, out string? problem)
    {
        problem = null;
        var kind = FaultKind.None;
        var fault = query["fault"].ToString();
        if (fault.Length > 0 && !names.TryGetValue(fault, out kind))
            problem = $"fault must be one of {string.Join(", ", names.Keys)}; found '{fault}'";
        int delay = Number(query, "delay", MaxDelayMs, ref problem);
        int times = Number(query, "times", int.MaxValue, ref problem);
        return new FileFault(kind, delay, times == 0 ? int.MaxValue : times);
    }

    private static int Number(IQueryCollection query, string name, int max, ref string? problem)
    {
        var text = query[name].ToString();
        if (text.Length == 0) return 0;
        if (int.TryParse(text, out var value) && value >= 0 && value <= max) return value;
        problem ??= $"{name} must be a whole number from 0 to {max}; found '{text}'";
        return 0;
    }
}
