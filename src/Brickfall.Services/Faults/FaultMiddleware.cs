using Brickfall.Services.Content;
using Microsoft.AspNetCore.Http;

namespace Brickfall.Services.Faults;

/// <summary>
/// Applies the fault table to each request before (delay, drop, status) and after (truncate, garbage) its route. The
/// health checks, the console and the test API are beyond its reach, so no rule can lock the maker out of lifting it.
/// </summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultTable faults)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var rule = !faults.HasRules || MakerConsole.ServicePath.IsBeyondFaults(path) ? null : faults.Take(path);
        if (rule is null)
        {
            await next(context);
            return;
        }

        KeepOutOfCaches(context, rule.Truncate || rule.Garbage);
        if (rule.DelayMs > 0) await Task.Delay(rule.DelayMs, context.RequestAborted);
        if (rule.Drop)
        {
            context.Abort();
            return;
        }
        if (rule.Status is { } status)
        {
            context.Response.StatusCode = status;
            // 1xx, 204 and 304 carry no body.
            if (status is >= 200 and not 204 and not 304) await context.Response.WriteAsync($"injected status {status}", context.RequestAborted);
            return;
        }
        if (!rule.Truncate && !rule.Garbage)
        {
            await next(context);
            return;
        }

        var original = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        try { await next(context); }
        finally { context.Response.Body = original; }

        var body = buffer.ToArray();
        if (rule.Truncate)
        {
            context.Response.ContentLength = body.Length;
            await original.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
            await original.FlushAsync(context.RequestAborted);
            context.Abort();
            return;
        }

        var garbage = new byte[Math.Max(body.Length, 16)];
        new Random(rule.Seed).NextBytes(garbage);
        context.Response.ContentLength = garbage.Length;
        await original.WriteAsync(garbage, context.RequestAborted);
    }

    /// <summary>
    /// No cache may keep an answer a fault touched. The route is asked for its whole plain body, so the fault has
    /// bytes to cut or replace rather than a 304 or a compressed form; a replaced body loses the file's validators.
    /// </summary>
    private static void KeepOutOfCaches(HttpContext context, bool replacesBody)
    {
        var request = context.Request.Headers;
        request.IfNoneMatch = default;
        request.IfModifiedSince = default;
        request.AcceptEncoding = default;
        var response = context.Response;
        response.OnStarting(() =>
        {
            response.Headers.CacheControl = ContentTypes.NoStore;
            if (replacesBody)
            {
                response.Headers.ETag = default;
                response.Headers.LastModified = default;
            }
            return Task.CompletedTask;
        });
    }
}
