/*
 * Answers the sample game's requests with JSON built from in-memory accounts and one configured
 * TCP address. Handle is shared by the plain and the encoded route: it collects the raw
 * parameters, has them parsed, lets Run choose the action, and writes the answer in the same form
 * as the request. Game-level refusals travel as "code" 0 with status 200, while an unknown action
 * gives a 404. A client must call login first, since profile needs the uid and token it returns.
 */
using System.Text.Json.Nodes;
using DevServers.Http.Codec;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServers.Http.Game;

/// <summary>
/// The sample game's HTTP API: /api/{action} answers plain, /api/enc/{action} reads the parameters and writes the
/// answer in the request codec. Actions: login (name), serverlist, profile (uid, token).
/// Every answer is a JSON object with "code" (1 = success, 0 = refused, with "msg") and "data".
/// </summary>
public sealed class GameApi
{
    private readonly GameAccounts accounts = new();
    private readonly (string Host, int Port) tcp;

    /// <summary>
    /// A malformed address throws here, before any route is mapped.
    /// </summary>
    public GameApi(string tcpServer) => tcp = ParseHostPort(tcpServer);

    public void Map(WebApplication app)
    {
        // The two patterns differ in segment count, so "/api/enc/login" can only match this one.
        app.Map("/api/enc/{action}", ctx => Handle(ctx, encoded: true));
        app.Map("/api/{action}", ctx => Handle(ctx, encoded: false));
    }

    private async Task Handle(HttpContext ctx, bool encoded)
    {
        var action = (string)ctx.Request.RouteValues["action"]!;
        JsonObject? answer;
        try
        {
            // A POST carries its parameters in the body, any other method in the query string,
            // whose leading "?" is cut off.
            var raw = ctx.Request.Method == HttpMethods.Post
                ? await new StreamReader(ctx.Request.Body).ReadToEndAsync(ctx.RequestAborted)
                : ctx.Request.QueryString.HasValue ? ctx.Request.QueryString.Value![1..] : "";
            answer = Run(action, ApiParams.Parse(raw, encoded));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            answer = Refuse("parameters unreadable: " + e.Message);
        }
        if (answer is null)
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(ServerCodec.Answer(answer.ToJsonString(), encoded), ctx.RequestAborted);
    }

    /// <summary>
    /// Action names are case-sensitive. A missing parameter arrives as null, which the account
    /// methods turn into a refusal, so the null answer is left to mean an unknown action.
    /// </summary>
    private JsonObject? Run(string action, Dictionary<string, string> p) => action switch
    {
        "login" => Login(p.GetValueOrDefault("name")),
        "serverlist" => Success(new JsonObject
        {
            ["servers"] = new JsonArray(new JsonObject
            {
                ["id"] = 1, ["name"] = "Local", ["host"] = tcp.Host, ["port"] = tcp.Port, ["state"] = 1,
            }),
        }),
        "profile" => Profile(accounts.Find(p.GetValueOrDefault("uid"), p.GetValueOrDefault("token"))),
        _ => null,
    };

    private JsonObject Login(string? name)
    {
        var account = accounts.Login(name, out var problem);
        if (account is null) return Refuse(problem!);
        return Success(new JsonObject { ["uid"] = account.Uid, ["name"] = account.Name, ["token"] = account.Token });
    }

    private static JsonObject Profile(Account? account) => account is null
        ? Refuse("not logged in")
        : Success(new JsonObject { ["uid"] = account.Uid, ["name"] = account.Name, ["level"] = account.Level, ["gold"] = account.Gold });

    private static JsonObject Success(JsonObject data) => new() { ["code"] = 1, ["data"] = data };
    private static JsonObject Refuse(string why) => new() { ["code"] = 0, ["msg"] = why };

    /// <summary>"host:port" → its parts; a clear error for anything else.</summary>
    public static (string Host, int Port) ParseHostPort(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], out var port) || port is < 1 or > 65535)
            throw new ArgumentException($"Expected the TCP server as host:port, found '{text}'");
        return (text[..colon], port);
    }
}
