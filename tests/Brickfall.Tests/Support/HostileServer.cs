/*
 * Runs a small Kestrel server inside the test process that passes each request to the test's own
 * delegate. The constructor returns only once the server listens, so BaseUrl and Port can be used
 * at once, and disposal stops it.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Brickfall.Tests.Support;

/// <summary>
/// A loopback server whose every answer the test writes: what a captive portal, a redirecting proxy or a hostile
/// host sends. It counts the requests per path.
/// </summary>
public sealed class HostileServer : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);

    public HostileServer(Func<HttpContext, Task> answer)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free one, so the address has to be read back after the
        // start.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(context =>
        {
            // Counted before the answer runs, so a request whose answer fails or hangs counts too.
            // The key leaves out the query: /a?x=1 counts as /a.
            _hits.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            return answer(context);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:port".</summary>
    public string BaseUrl { get; }

    public int Port => new Uri(BaseUrl).Port;

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public int TotalHits => _hits.Values.Sum();

    public async ValueTask DisposeAsync()
    {
        // Limits the orderly stop to two seconds, so an answer that never ends cannot hold up the
        // test.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
