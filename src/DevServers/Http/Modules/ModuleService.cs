using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServers.Http.Modules;

/// <summary>
/// The module-reporting service at "/openapi/module/create.html": a form post with "appid", "appkey" and "sign"
/// (MD5 of the application id) and either "name" (create a module, or find the one of that name) or "mid" and "url"
/// (report an address). Answers "code": 1 success, 2 address already reported, 0 unknown module or bad fields,
/// -1 bad credentials. A create answers data.mid and data.urls: the module's name, then its reported addresses.
/// </summary>
public sealed class ModuleService
{
    public const string Path = "/openapi/module/create.html";
    public const int Duplicate = 2;

    private sealed class Module(string id, string name)
    {
        public string Id { get; } = id;
        public string Name { get; } = name;
        // Address (without query) → what was reported.
        public ConcurrentDictionary<string, string> Urls { get; } = new(StringComparer.Ordinal);
    }

    private readonly string appId;
    private readonly byte[] appKey;
    private readonly byte[] sign;
    private readonly Dictionary<string, Module> byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Module> byId = new(StringComparer.Ordinal);
    private int nextId;

    public ModuleService(string appId, string appKey)
    {
        this.appId = appId;
        this.appKey = Encoding.UTF8.GetBytes(appKey);
        sign = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(appId))));
    }

    public void Map(WebApplication app) => app.MapPost(Path, Handle);

    private async Task Handle(HttpContext ctx)
    {
        JsonObject answer = !ctx.Request.HasFormContentType
            ? Answer(0, "expected a form post")
            : Run(await ctx.Request.ReadFormAsync(ctx.RequestAborted));
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer.ToJsonString(), ctx.RequestAborted);
    }

    private JsonObject Run(IFormCollection form)
    {
        if (form["appid"] != appId || !Same(form["appkey"], appKey) || !Same(form["sign"], sign))
            return Answer(-1, "bad appid, appkey or sign");
        string name = form["name"].ToString(), mid = form["mid"].ToString(), url = form["url"].ToString();
        if (name.Length > 0) return Create(name);
        if (mid.Length == 0 || url.Length == 0) return Answer(0, "expected name, or mid and url");
        if (!byId.TryGetValue(mid, out var module)) return Answer(0, $"no module {mid}");
        var address = url.Split('?', 2)[0];
        return module.Urls.TryAdd(address, url) ? Answer(1, "reported") : Answer(Duplicate, "already reported");
    }

    private JsonObject Create(string name)
    {
        Module module;
        lock (byName)
        {
            if (!byName.TryGetValue(name, out module!))
            {
                module = new Module((++nextId).ToString(), name);
                byName[name] = module;
                byId[module.Id] = module;
            }
        }
        var urls = new JsonArray(module.Name);
        foreach (var reported in module.Urls.Values) urls.Add(reported);
        var answer = Answer(1, "ok");
        answer["data"] = new JsonObject { ["mid"] = module.Id, ["urls"] = urls };
        return answer;
    }

    private static bool Same(string? given, byte[] expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);

    private static JsonObject Answer(int code, string msg) => new() { ["code"] = code, ["msg"] = msg };
}
