/// <summary>What the module recorder holds while it lives: the module, its recorded addresses and the log. Main thread.</summary>
public sealed class UrlModelData
{
    public const string LogSeparator = "\n*********************\n";

    public string modelname = "";
    public string modelid = "";
    /// <summary>Per module id: request address (without query) → the full request.</summary>
    public Dictionary<string, Dictionary<string, string>> urllist = new();
    public List<string> logdata = new();
    public int maxlognum = 50;

    /// <summary>Appends a line; past the bound the second line goes, so the first line stays for good.</summary>
    public void Insertlog(string content)
    {
        logdata.Add(content);
        if (logdata.Count > maxlognum && logdata.Count > 1) logdata.RemoveAt(1);
    }

    public string Getlogoutput() => string.Concat(logdata.Select(l => l + LogSeparator));

    /// <summary>Records <paramref name="url"/> for the module; false when something is missing or it is there already.</summary>
    public bool Insertulist(string? model, string? url, string? detail)
    {
        if (model is null || detail is null || url is null) return false;
        if (!urllist.TryGetValue(model, out var urls)) urllist[model] = urls = new Dictionary<string, string>();
        return urls.TryAdd(url, detail);
    }

    public Dictionary<string, string>? Getulist(string? model) =>
        model is not null && urllist.TryGetValue(model, out var urls) ? urls : null;
}
