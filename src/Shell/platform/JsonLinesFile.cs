using Engine.Json;
using Engine.Logging;

/// <summary>
/// Appends records as one JSON object per line, each stamped with the UTC time. Any thread.
/// A write that fails is logged and dropped: reporting must never break the game.
/// </summary>
public sealed class JsonLinesFile(string path, string subsystem)
{
    private readonly object sync = new();

    public string Path => path;

    public void Append(string kind, params (string key, object? value)[] fields)
    {
        var record = new JsonNode();
        record.SetMember("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"));
        record.SetMember("kind", kind);
        foreach (var (key, value) in fields) record.SetMember(key, value);
        string line = record.ToJson() + "\n";
        try
        {
            lock (sync)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{subsystem}: cannot write {path}: {e.Message}");
        }
    }
}
