using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Brickfall.Services;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>
/// The services on a loopback port with a copy of the demo content, optionally with a maker's token, and a browser-like
/// client that keeps cookies and sends what the console's page would send.
/// </summary>
public sealed partial class ConsoleServer : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly HttpClientHandler _handler = new() { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };

    public ConsoleServer(string? token = null, Brickfall.Services.Analytics.IAnalyticsStore? store = null, string? storeSetting = null, string? publicUrl = null,
        Action<ServicesOptions>? configure = null)
    {
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        var options = new ServicesOptions
        {
            ContentFolder = _content.Path,
            MakerToken = token,
            AnalyticsStore = store,
            Store = storeSetting ?? Brickfall.Services.Analytics.StoreSetting.DuckDb,
            PublicUrl = publicUrl,
            Log = Log.Enqueue,
        };
        configure?.Invoke(options);
        Server = ServicesServer.StartAsync(options).GetAwaiter().GetResult();
        Client = new HttpClient(_handler) { BaseAddress = new Uri(Server.BaseUrl) };
    }

    public ServicesServer Server { get; }
    public HttpClient Client { get; }
    public ConcurrentQueue<string> Log { get; } = new();
    public string ContentPath => _content.Path;

    public string Content(string relative) => File.ReadAllText(Path.Combine(_content.Path, relative));

    public HttpResponseMessage Get(string path) => Client.GetAsync(path).GetAwaiter().GetResult();

    public string Text(string path) => Get(path).Content.ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>The change key the console's page carries for this client's session.</summary>
    public string ChangeKey()
    {
        var match = ChangeKeyMeta().Match(Text("/console"));
        return match.Success ? match.Groups[1].Value : throw new Xunit.Sdk.XunitException("the page carries no change key");
    }

    public HttpResponseMessage Post(string path, object body, string? changeKey, string? origin = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (changeKey is not null) request.Headers.Add(ConsoleAccess.ChangeHeader, changeKey);
        if (origin is not null) request.Headers.Add("Origin", origin);
        return Client.SendAsync(request).GetAwaiter().GetResult();
    }

    /// <summary>A request as any client may send it: its own Host header, an Origin, a bearer, no cookies of the browser-like client.</summary>
    public HttpResponseMessage Send(HttpMethod method, string path, string? host = null, string? bearer = null, string? origin = null, HttpContent? body = null, string? cookie = null)
    {
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(Server.BaseUrl) };
        // Absolute, so that a path such as "//metrics" is not read as a host name.
        using var request = new HttpRequestMessage(method, new Uri(Server.BaseUrl + path)) { Content = body };
        if (host is not null) request.Headers.Host = host;
        if (bearer is not null) request.Headers.Authorization = new("Bearer", bearer);
        if (origin is not null) request.Headers.Add("Origin", origin);
        if (cookie is not null) request.Headers.Add("Cookie", cookie);
        return client.SendAsync(request).GetAwaiter().GetResult();
    }

    public HttpResponseMessage SignIn(string token) =>
        Client.PostAsync("/console/login", new FormUrlEncodedContent([new("token", token)])).GetAwaiter().GetResult();

    public void Dispose()
    {
        Client.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
    }

    [GeneratedRegex("name=\"console-change-key\" content=\"([^\"]+)\"")]
    private static partial Regex ChangeKeyMeta();
}
