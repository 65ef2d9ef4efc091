/*
 * Stores uploaded voice messages as files in one folder and serves them back by generated name.
 * Upload sets the size limits, reads the form and passes it to Store, which validates it, writes
 * the file and returns the URL that Download later answers. Problems with an upload come back as
 * "code" 0 in the request codec, whereas a failed download is a bare 404. No index is kept: the
 * folder's content is the only record of what was stored.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using DevServers.Http.Codec;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace DevServers.Http.Voice;

/// <summary>
/// Voice messages: POST /voice/upload takes a multipart form ("uid", "zoneid", "file") and answers, in the request
/// codec, {"code":1,"data":{"path":URL}}; GET of that URL serves the stored file. Stored names are the server's own.
/// </summary>
public sealed partial class VoiceService : IDisposable
{
    private readonly string folder;
    /// <summary>
    /// True only for the temporary folder made here, so that Dispose never deletes a folder the
    /// caller named.
    /// </summary>
    private readonly bool ownsFolder;
    private readonly long maxBytes;

    /// <summary>Keeps messages in <paramref name="folder"/>, or when it is empty in a temporary folder removed at <see cref="Dispose"/>.</summary>
    public VoiceService(string folder, long maxBytes)
    {
        ownsFolder = string.IsNullOrEmpty(folder);
        this.folder = ownsFolder
            ? Directory.CreateTempSubdirectory("voice-").FullName
            : Directory.CreateDirectory(folder).FullName;
        this.maxBytes = maxBytes;
    }

    public void Dispose()
    {
        if (ownsFolder && Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    public string Folder => folder;

    public void Map(WebApplication app)
    {
        app.MapPost("/voice/upload", Upload);
        app.MapGet("/voice/files/{name}", Download);
    }

    private async Task Upload(HttpContext ctx)
    {
        // Must be set before the body is read. The extra 64 KiB leaves room for the form's other
        // parts, so a file slightly over maxBytes still reaches the clearer refusal in Store; with
        // 4194304 the limit is 4259840.
        ctx.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize = maxBytes + 64 * 1024;
        JsonObject answer;
        try
        {
            var form = await ctx.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = maxBytes + 64 * 1024 }, ctx.RequestAborted);
            answer = await Store(ctx, form);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            answer = Refuse("upload unreadable: " + e.Message);
        }
        await ctx.Response.WriteAsync(ServerCodec.Answer(answer.ToJsonString(), encoded: true), ctx.RequestAborted);
    }

    /// <summary>
    /// The uid and zoneid must be present but are not stored. An IOException while writing the file
    /// is turned into a refusal by Upload.
    /// </summary>
    private async Task<JsonObject> Store(HttpContext ctx, IFormCollection form)
    {
        var file = form.Files["file"];
        if (string.IsNullOrEmpty(form["uid"]) || string.IsNullOrEmpty(form["zoneid"])) return Refuse("uid and zoneid are required");
        if (file is null || file.Length == 0) return Refuse("the file part is missing or empty");
        if (file.Length > maxBytes) return Refuse($"the file is larger than {maxBytes} bytes");

        // 32 lower-case hexadecimal digits and ".wav", the form StoredName expects; change both
        // together or downloads answer 404.
        var name = Guid.NewGuid().ToString("N") + ".wav";
        await using (var output = File.Create(Path.Combine(folder, name)))
            await file.CopyToAsync(output, ctx.RequestAborted);
        // Uses the host the client itself addressed, so the link works from where the upload came.
        var url = $"{ctx.Request.Scheme}://{ctx.Request.Host}/voice/files/{name}";
        return new JsonObject { ["code"] = 1, ["data"] = new JsonObject { ["path"] = url } };
    }

    private async Task Download(HttpContext ctx)
    {
        var name = (string)ctx.Request.RouteValues["name"]!;
        var path = Path.Combine(folder, name);
        // The name is matched first, so the disk is not asked about a name of another form.
        if (!StoredName().IsMatch(name) || !File.Exists(path))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        ctx.Response.ContentType = "audio/x-wav";
        await ctx.Response.SendFileAsync(path, ctx.RequestAborted);
    }

    private static JsonObject Refuse(string why) => new() { ["code"] = 0, ["msg"] = why };

    [GeneratedRegex("^[0-9a-f]{32}\\.wav$")]
    private static partial Regex StoredName();
}
