using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Brickfall.Tests.Support;

/// <summary>
/// A small analytics collector on a loopback port: POST /analytics/v1/batch takes gzip (or plain) NDJSON, stores each
/// event once by its id and answers {"committed", "duplicates"}, or 400 naming the first line that is not an event
/// (not UTF-8, not JSON, an id that is not a version-7 UUID); it can be told to refuse whole batches (400 naming no
/// line) or to be down (503),
/// and to answer late, which widens the window in which a killed sender has been heard but not answered.
/// </summary>
public sealed class TestCollector : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, StoredEvent> _events = new();
    private readonly object _commit = new();
    private int _posts;
    private int _duplicates;

    public sealed record StoredEvent(string Id, string Install, long? Seq, string Session, string Time, string Name, string Network, string Kind, string Run, string Args);

    private TestCollector(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }
    public string BatchUrl => BaseUrl + "/analytics/v1/batch";

    /// <summary>What the next posts are answered with: 200 (store), 400 or 503 (store nothing).</summary>
    public volatile int Answer = 200;

    /// <summary>Upper bound of a random delay before each answer, in milliseconds.</summary>
    public volatile int MaxDelayMs;

    public int Posts => Volatile.Read(ref _posts);
    /// <summary>Events received again after they had been stored.</summary>
    public int Duplicates => Volatile.Read(ref _duplicates);
    public IReadOnlyCollection<StoredEvent> Events => _events.Values.ToList();
    public ConcurrentQueue<int> BatchSizes { get; } = new();

    public static async Task<TestCollector> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        TestCollector? collector = null;
        app.Run(context => collector!.HandleAsync(context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        collector = new TestCollector(app, address.TrimEnd('/'));
        return collector;
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    private async Task HandleAsync(HttpContext context)
    {
        if (context.Request.Path != "/analytics/v1/batch" || context.Request.Method != "POST")
        {
            context.Response.StatusCode = 404;
            return;
        }
        Interlocked.Increment(ref _posts);
        if (MaxDelayMs > 0) await Task.Delay(Random.Shared.Next(MaxDelayMs + 1));
        if (context.Request.ContentType != "application/x-ndjson")
        {
            await Reply(context, 415, "{\"error\":\"wrong content type\"}");
            return;
        }
        var body = new MemoryStream();
        Stream source = context.Request.Body;
        if (context.Request.Headers.ContentEncoding == "gzip") source = new GZipStream(source, CompressionMode.Decompress);
        await source.CopyToAsync(body);
        if (Answer != 200)
        {
            await Reply(context, Answer, Answer == 503 ? "{\"error\":\"store unavailable\"}" : "{\"error\":\"refused\"}");
            return;
        }
        var lines = Lines(body.ToArray());
        var parsed = new List<StoredEvent>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (!System.Text.Unicode.Utf8.IsValid(lines[i].Span) || Parse(Encoding.UTF8.GetString(lines[i].Span)) is not { } e)
            {
                await Reply(context, 400, $"{{\"error\":\"bad line\",\"line\":{i + 1}}}");
                return;
            }
            parsed.Add(e);
        }
        BatchSizes.Enqueue(parsed.Count);
        int committed = 0, duplicates = 0;
        lock (_commit)
        {
            foreach (var e in parsed)
            {
                if (_events.TryAdd(e.Id, e)) committed++;
                else duplicates++;
            }
        }
        Interlocked.Add(ref _duplicates, duplicates);
        await Reply(context, 200, $"{{\"committed\":{committed},\"duplicates\":{duplicates}}}");
    }

    private static List<ReadOnlyMemory<byte>> Lines(byte[] body)
    {
        var lines = new List<ReadOnlyMemory<byte>>();
        var start = 0;
        for (var i = 0; i <= body.Length; i++)
        {
            if (i < body.Length && body[i] != (byte)'\n') continue;
            if (i > start) lines.Add(body.AsMemory(start, i - start));
            start = i + 1;
        }
        return lines;
    }

    private static StoredEvent? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (!Guid.TryParse(r.GetProperty("id").GetString(), out var id) || id.Version != 7) return null;
            long? seq = r.TryGetProperty("seq", out var s) ? s.GetInt64() : null;
            return new StoredEvent(id.ToString(), r.GetProperty("install").GetString()!, seq, r.GetProperty("session").GetString()!,
                r.GetProperty("time").GetString()!, r.GetProperty("name").GetString()!, r.GetProperty("network").GetString()!,
                r.GetProperty("kind").GetString()!, r.GetProperty("run").GetString()!, r.GetProperty("args").GetRawText());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static async Task Reply(HttpContext context, int status, string json)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(json);
    }
}
