/*
 * Serves files over GET and HEAD from one provider chosen at construction, and can spoil an answer
 * on purpose so that clients can practise failed downloads. Serve reads the fault from the query,
 * waits out its delay, asks Applies whether the fault still counts for this path, and hands the
 * result to Answer, which writes the response. The hit counters are the state that requests share.
 * Cancellation from the client or from server shutdown reaches every wait through one linked token
 * and ends in an aborted connection.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace DevServers.Http.Files;

/// <summary>
/// Serves the files under one root folder at /files/{path} for resource downloads, always announcing their length,
/// with the faults of <see cref="FileFault"/> when fault injection is on. Nothing outside the root is reachable.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly IFileProvider files;
    private readonly bool faults;
    private readonly CancellationToken stopping;
    private readonly FileExtensionContentTypeProvider types = new();
    /// <summary>
    /// Requests seen per "path|kind". Entries are never removed, so a used-up fault stays used up
    /// for the life of this object.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> faultHits = new(StringComparer.Ordinal);

    public FileServer(string root, bool faultInjection, CancellationToken stopping)
    {
        files = !string.IsNullOrEmpty(root) && Directory.Exists(root)
            ? new PhysicalFileProvider(Path.GetFullPath(root))
            : new NullFileProvider();
        faults = faultInjection;
        this.stopping = stopping;
    }

    /// <summary>Whether a root folder is served; without one every file answers 404.</summary>
    public bool HasRoot => files is PhysicalFileProvider;

    public void Map(WebApplication app) => app.MapMethods("/files/{**path}", [HttpMethods.Get, HttpMethods.Head], Serve);

    private async Task Serve(HttpContext ctx)
    {
        // With injection off this value stays, so fault parameters in the query are ignored.
        var fault = new FileFault(FaultKind.None, 0, 0);
        if (faults)
        {
            fault = FileFault.Parse(ctx.Request.Query, out var problem);
            if (problem is not null)
            {
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                await ctx.Response.WriteAsync(problem, ctx.RequestAborted);
                return;
            }
        }
        // Without the stopping token, a stalled or delayed request would hold up shutdown.
        using var abort = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        try
        {
            if (fault.DelayMs > 0) await Task.Delay(fault.DelayMs, abort.Token);
            var path = (string?)ctx.Request.RouteValues["path"] ?? "";
            await Answer(ctx, files.GetFileInfo(path), Applies(path, fault), abort.Token);
        }
        catch (OperationCanceledException)
        {
            // The client left, or the server is stopping.
            ctx.Abort();
        }
    }

    /// <summary>
    /// Counts this request and keeps the fault for the first Times requests of the same path and
    /// kind. With Times 2, hits 1 and 2 get the fault and hit 3 gets the real file. The delay in
    /// Serve is not counted and applies each time.
    /// </summary>
    private FaultKind Applies(string path, FileFault fault)
    {
        if (fault.Kind == FaultKind.None) return FaultKind.None;
        int hits = faultHits.AddOrUpdate(path + "|" + fault.Kind, 1, (_, n) => n + 1);
        return hits <= fault.Times ? fault.Kind : FaultKind.None;
    }

    private async Task Answer(HttpContext ctx, IFileInfo file, FaultKind fault, CancellationToken token)
    {
        // Tested before the file is looked at, so a reset also works for a path that does not
        // exist.
        if (fault == FaultKind.Reset)
        {
            ctx.Abort();
            return;
        }
        if (fault == FaultKind.NotFound || !file.Exists || file.IsDirectory)
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        ctx.Response.ContentType = types.TryGetContentType(file.Name, out var type) ? type : "application/octet-stream";
        if (fault != FaultKind.NoLength) ctx.Response.ContentLength = file.Length;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;

        await using var body = file.CreateReadStream();
        if (fault is FaultKind.Short or FaultKind.Stall)
        {
            // A 5-byte file announces 5 bytes and sends 2. The flush pushes them out before a
            // stall begins, and that stall ends only by cancellation.
            await CopyBytes(body, ctx.Response.Body, file.Length / 2, token);
            await ctx.Response.Body.FlushAsync(token);
            if (fault == FaultKind.Stall) await Task.Delay(Timeout.Infinite, token);
            // Ending with too few bytes makes the server close the connection cleanly after what was sent.
            return;
        }
        await body.CopyToAsync(ctx.Response.Body, token);
    }

    /// <summary>
    /// Copies at most count bytes, fewer if the source ends early. For 100000 bytes the reads ask
    /// for up to 81920, then for no more than what remains.
    /// </summary>
    private static async Task CopyBytes(Stream from, Stream to, long count, CancellationToken token)
    {
        var buffer = new byte[81920];
        while (count > 0)
        {
            int n = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), token);
            if (n == 0) break;
            await to.WriteAsync(buffer.AsMemory(0, n), token);
            count -= n;
        }
    }

    public void Dispose() => (files as IDisposable)?.Dispose();
}
