using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServers.Http.Diagnostics;

/// <summary>
/// Endpoints for checking a client: /echo answers as JSON what the server saw of the request (method, protocol,
/// content type, query, body); /status/{code} answers that status with its standard description.
/// </summary>
public static class EchoEndpoints
{
    public const int MaxEchoBytes = 64 * 1024;

    public static void Map(WebApplication app)
    {
        app.Map("/echo", Echo);
        app.Map("/status/{code:int:range(200,599)}", ctx =>
        {
            ctx.Response.StatusCode = int.Parse((string)ctx.Request.RouteValues["code"]!);
            return Task.CompletedTask;
        });
    }

    private static async Task Echo(HttpContext ctx)
    {
        var body = new byte[MaxEchoBytes];
        int length = 0, n;
        while (length < body.Length && (n = await ctx.Request.Body.ReadAsync(body.AsMemory(length), ctx.RequestAborted)) > 0) length += n;
        var seen = new JsonObject
        {
            ["method"] = ctx.Request.Method,
            ["protocol"] = ctx.Request.Protocol,
            ["scheme"] = ctx.Request.Scheme,
            ["contentType"] = ctx.Request.ContentType,
            ["query"] = ctx.Request.QueryString.Value,
            ["body"] = System.Text.Encoding.UTF8.GetString(body, 0, length),
        };
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(seen.ToJsonString(), ctx.RequestAborted);
    }
}
