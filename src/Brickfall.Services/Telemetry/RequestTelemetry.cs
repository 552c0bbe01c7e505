using System.Diagnostics;
using Brickfall.Services.Routes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brickfall.Services.Telemetry;

/// <summary>
/// Counts each request's body bytes per route and writes its log line. Health and metrics requests are left out:
/// an orchestrator and a scraper ask every few seconds, and their lines would bury the traffic.
/// </summary>
internal sealed class RequestTelemetry(RequestDelegate next, ServicesMetrics metrics, RequestLog? log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path;
        if (HealthRoutes.IsHealthPath(path) || path == MetricsRoutes.Path)
        {
            await next(context);
            return;
        }

        var start = Stopwatch.GetTimestamp();
        var failed = false;
        try
        {
            await next(context);
        }
        catch
        {
            // The server answers 500 once this unwinds (or cuts an answer already begun): the line must not say 200.
            failed = true;
            throw;
        }
        finally
        {
            var response = context.Response;
            var status = failed ? StatusCodes.Status500InternalServerError : response.StatusCode;
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "-";
            var bodyless = HttpMethods.IsHead(context.Request.Method) || status is 204 or 304;
            var bytes = bodyless ? 0 : response.ContentLength ?? 0;
            metrics.BytesSent(route, bytes);
            if (log is not null)
            {
                await log.WriteAsync(new RequestLogEntry(DateTimeOffset.UtcNow, context.Request.Method, route,
                    path.Value ?? "", status, Stopwatch.GetElapsedTime(start).TotalMilliseconds, bytes));
            }
        }
    }
}
