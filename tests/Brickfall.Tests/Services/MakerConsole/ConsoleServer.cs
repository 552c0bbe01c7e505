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

    public ConsoleServer(string? token = null, Brickfall.Services.Analytics.IAnalyticsStore? store = null, string? storeSetting = null, string? publicUrl = null)
    {
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        Server = ServicesServer.StartAsync(new ServicesOptions
        {
            ContentFolder = _content.Path,
            MakerToken = token,
            AnalyticsStore = store,
            Store = storeSetting ?? Brickfall.Services.Analytics.StoreSetting.DuckDb,
            PublicUrl = publicUrl,
            Log = Log.Enqueue,
        }).GetAwaiter().GetResult();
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

    public HttpResponseMessage Post(string path, object body, string? changeKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (changeKey is not null) request.Headers.Add(ConsoleAccess.ChangeHeader, changeKey);
        return Client.SendAsync(request).GetAwaiter().GetResult();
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
