using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using Brickfall.Services;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>The services on a loopback port with their log captured, storing into memory or into a store the test gives.</summary>
internal sealed class CollectorServer : IAsyncDisposable
{
    private readonly HttpClient _client = new();

    private CollectorServer(ServicesServer server, CapturedLog log)
    {
        Server = server;
        Log = log;
    }

    public ServicesServer Server { get; }
    public CapturedLog Log { get; }
    public IAnalyticsStore Store => Server.Analytics;

    public static async Task<CollectorServer> StartAsync(IAnalyticsStore? store = null)
    {
        var log = new CapturedLog();
        var server = await ServicesServer.StartAsync(new ServicesOptions { AnalyticsStore = store, ConfigureLogging = log.Configure });
        return new CollectorServer(server, log);
    }

    public static byte[] Gzip(byte[] plain)
    {
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Fastest)) zip.Write(plain);
        return output.ToArray();
    }

    public static byte[] Lines(IEnumerable<AnalyticsEvent> events) =>
        Encoding.UTF8.GetBytes(string.Join("\n", events.Select(EventLineWriter.Line)) + "\n");

    public async Task<(int Status, string Body)> PostAsync(byte[] body, bool gzip = false, string? contentType = "application/x-ndjson", string? encoding = null)
    {
        using var content = new ByteArrayContent(gzip ? Gzip(body) : body);
        if (contentType is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        if (gzip || encoding is not null) content.Headers.ContentEncoding.Add(encoding ?? "gzip");
        return await SendAsync(content);
    }

    /// <summary>Posts bytes exactly as given, already encoded as <paramref name="encoding"/> says.</summary>
    public async Task<(int Status, string Body)> PostRawAsync(byte[] body, string encoding)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-ndjson");
        content.Headers.ContentEncoding.Add(encoding);
        return await SendAsync(content);
    }

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        using var response = await _client.GetAsync(Server.BaseUrl + pathAndQuery);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<long> StoredAsync() => (long)(await Store.QueryAsync("SELECT count(*) FROM events", [], default)).Single()[0]!;

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await Server.DisposeAsync();
    }

    private async Task<(int Status, string Body)> SendAsync(HttpContent content)
    {
        using var response = await _client.PostAsync(Server.BaseUrl + "/analytics/v1/batch", content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
