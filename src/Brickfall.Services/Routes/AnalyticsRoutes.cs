using System.Globalization;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Services.Telemetry;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Routes;

/// <summary>
/// The collector: "POST /analytics/v1/batch" takes NDJSON (gzip or plain), refuses a batch with any bad line whole,
/// and answers only once the store has committed; "GET /analytics/v1/counts" and "/installs" read what is stored.
/// </summary>
internal static class AnalyticsRoutes
{
    public const string BatchPath = "/analytics/v1/batch";
    public const string CountsPath = "/analytics/v1/counts";
    public const string InstallsPath = "/analytics/v1/installs";
    public const string ContentType = "application/x-ndjson";

    public static void Map(IEndpointRouteBuilder app, IAnalyticsStore store, ILogger log, ServicesMetrics metrics)
    {
        app.MapPost(BatchPath, (Delegate)(async (HttpContext context) =>
        {
            var (answer, refused) = await TakeBatchAsync(context, store, log, metrics);
            if (refused is not null) metrics.BatchRefused(refused);
            return answer;
        }));
        app.MapGet(CountsPath, (Delegate)((HttpContext context) => CountsAsync(context, store, log)));
        app.MapGet(InstallsPath, (Delegate)((HttpContext context) => InstallsAsync(context, store, log)));
    }

    /// <summary>The answer, and for the metrics why the batch was refused (null when it was stored).</summary>
    private static async Task<(IResult Answer, string? Refused)> TakeBatchAsync(HttpContext context, IAnalyticsStore store, ILogger log, ServicesMetrics metrics)
    {
        var request = context.Request;
        var from = context.Connection.RemoteIpAddress;
        if (!IsNdjson(request.ContentType))
        {
            log.LogWarning("Analytics: batch from {From} refused: content type '{Type}' is not {Expected}", from, request.ContentType ?? "", ContentType);
            return (Error(StatusCodes.Status415UnsupportedMediaType, $"the body must be {ContentType}"), "content_type");
        }
        var encoding = request.Headers.ContentEncoding.ToString();
        var gzip = encoding.Equals("gzip", StringComparison.OrdinalIgnoreCase);
        if (!gzip && encoding.Length > 0 && !encoding.Equals("identity", StringComparison.OrdinalIgnoreCase))
        {
            log.LogWarning("Analytics: batch from {From} refused: content encoding '{Encoding}' is neither gzip nor none", from, encoding);
            return (Error(StatusCodes.Status415UnsupportedMediaType, "the body must be gzip or plain"), "content_encoding");
        }
        if (request.ContentLength > BatchLimits.MaxBatchBytes) return (TooLarge(log, from, request.ContentLength.Value), "too_large");

        BatchBody.Result body;
        try
        {
            body = await BatchBody.ReadAsync(request.Body, gzip, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or BadHttpRequestException)
        {
            log.LogWarning("Analytics: batch from {From} refused: the body was cut short ({Reason})", from, e.Message);
            return (Error(StatusCodes.Status400BadRequest, "the body was cut short", 0), "cut");
        }
        if (body.Outcome == BatchBody.Outcome.TooLarge) return (TooLarge(log, from, request.ContentLength), "too_large");

        var parse = EventLineReader.Read(body.Bytes.AsSpan(0, body.Length), DateTime.UtcNow);
        if (body.Outcome == BatchBody.Outcome.Cut)
        {
            var line = parse.Ok ? parse.Events.Count + 1 : parse.BadLine;
            log.LogWarning("Analytics: batch from {From} refused: the gzip body is cut or damaged (line {Line})", from, line);
            return (Error(StatusCodes.Status400BadRequest, "the gzip body is cut or damaged", line), "cut");
        }
        if (!parse.Ok)
        {
            log.LogWarning("Analytics: batch from {From} refused: line {Line}: {Error}", from, parse.BadLine, parse.Error);
            return (Error(StatusCodes.Status400BadRequest, parse.Error!, parse.BadLine), "bad_line");
        }

        CommitResult result;
        try
        {
            using (metrics.TimeStoreWrite()) result = await store.CommitAsync(parse.Events, context.RequestAborted);
        }
        catch (StoreUnavailableException e)
        {
            log.LogError("Analytics: batch of {Count} events from {From} not stored, the store is unavailable: {Reason}", parse.Events.Count, from, e.Message);
            return (Error(StatusCodes.Status503ServiceUnavailable, "store unavailable"), "store_unavailable");
        }
        var flagged = parse.Events.Count(e => e.Flagged);
        if (flagged > 0) log.LogWarning("Analytics: {Flagged} of {Count} events from {From} have a time before 2020 or over a day ahead; kept and flagged", flagged, parse.Events.Count, from);
        metrics.EventsIngested(result.Committed);
        return (Results.Json(new Dictionary<string, int> { ["committed"] = result.Committed, ["duplicates"] = result.Duplicates }), null);
    }

    private static async Task<IResult> CountsAsync(HttpContext context, IAnalyticsStore store, ILogger log)
    {
        var query = context.Request.Query;
        if (!TryDay(query["from"], out var from) || !TryDay(query["to"], out var to))
            return Error(StatusCodes.Status400BadRequest, "from and to must be days as YYYY-MM-DD");
        var run = query.ContainsKey("run") ? query["run"].ToString() : null;
        return await ReadAsync(context, log, async stream =>
        {
            var counts = await store.CountsAsync(from, to, run, context.RequestAborted);
            await using var json = new Utf8JsonWriter(stream);
            json.WriteStartArray();
            foreach (var c in counts)
            {
                json.WriteStartObject();
                json.WriteString("day", c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                json.WriteString("name", c.Name);
                json.WriteString("network", c.Network);
                json.WriteString("kind", c.Kind);
                json.WriteNumber("count", c.Count);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        });
    }

    private static Task<IResult> InstallsAsync(HttpContext context, IAnalyticsStore store, ILogger log) =>
        ReadAsync(context, log, async stream =>
        {
            var installs = await store.InstallsAsync(context.RequestAborted);
            await using var json = new Utf8JsonWriter(stream);
            json.WriteStartArray();
            foreach (var i in installs)
            {
                json.WriteStartObject();
                json.WriteString("install", i.Install);
                json.WriteNumber("events", i.Events);
                json.WriteNumber("max_seq", i.MaxSeq);
                json.WriteNumber("missing", i.Missing);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        });

    /// <summary>Runs a read into a buffer first, so that a store failure still answers 503 rather than half an array.</summary>
    private static async Task<IResult> ReadAsync(HttpContext context, ILogger log, Func<Stream, Task> write)
    {
        var buffer = new MemoryStream();
        try
        {
            await write(buffer);
        }
        catch (StoreUnavailableException e)
        {
            log.LogError("Analytics: {Path} not answered, the store is unavailable: {Reason}", context.Request.Path, e.Message);
            return Error(StatusCodes.Status503ServiceUnavailable, "store unavailable");
        }
        return Results.Bytes(buffer.ToArray(), "application/json");
    }

    private static bool IsNdjson(string? contentType)
    {
        if (contentType is null) return false;
        var media = contentType.Split(';', 2)[0].Trim();
        return media.Equals(ContentType, StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    private static IResult TooLarge(ILogger log, System.Net.IPAddress? from, long? length)
    {
        log.LogWarning("Analytics: batch from {From} refused: over {Cap} bytes (content length {Length})", from, BatchLimits.MaxBatchBytes, length?.ToString(CultureInfo.InvariantCulture) ?? "not given");
        return Error(StatusCodes.Status413PayloadTooLarge, $"a batch holds at most {BatchLimits.MaxBatchBytes} bytes");
    }

    private static IResult Error(int status, string error, int? line = null)
    {
        var body = new Dictionary<string, object> { ["error"] = error };
        if (line is { } n) body["line"] = n;
        return Results.Json(body, statusCode: status);
    }
}
