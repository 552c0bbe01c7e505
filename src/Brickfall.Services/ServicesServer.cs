using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brickfall.Services.Content;
using Brickfall.Services.Faults;
using Brickfall.Services.Health;
using Brickfall.Services.Routes;
using Brickfall.Services.Telemetry;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;

namespace Brickfall.Services;

/// <summary>
/// The game's services in one small web app: the gate, the promotion catalogue with its icons and pictures, the
/// online parameters, and fault injection in front of them. It keeps no state of its own between requests (the
/// content folder is all it knows), so any number of instances, or a static host, can serve the same folder.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private const int RecentRequestsKept = 1000;

    /// <summary>The files without which the game gets nothing useful: the gate reply, the catalogue, the parameters.</summary>
    private static readonly string[] EssentialFiles = [GateRoutes.ReplyFile, PromotionRoutes.CatalogueFile, ParameterRoutes.DocumentFile];

    private readonly WebApplication _app;
    private readonly RequestLog? _log;

    private ServicesServer(WebApplication app, Parts parts, string baseUrl)
    {
        _app = app;
        _log = parts.Log;
        Requests = parts.Requests;
        Faults = parts.Faults;
        Store = parts.Store;
        Readiness = parts.Readiness;
        Metrics = parts.Metrics;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server listens, as "http://address:port" without a trailing "/".</summary>
    public string BaseUrl { get; }

    public FaultTable Faults { get; }

    /// <summary>
    /// The last requests seen, as path and query, oldest first: for tests and diagnostics, never read by a route; empty
    /// unless <see cref="ServicesOptions.KeepRecentRequests"/>.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; }

    public ContentFolder Content => Store.Folder;

    /// <summary>The content folder's files, held in memory and read again when they change.</summary>
    public ContentStore Store { get; }

    /// <summary>What "/readyz" asks; "content" is there from the start, a store adds its ping with <see cref="ReadinessChecks.Add"/>.</summary>
    public ReadinessChecks Readiness { get; }

    public ServicesMetrics Metrics { get; }

    public static async Task<ServicesServer> StartAsync(ServicesOptions options, CancellationToken token = default)
    {
        var store = new ContentStore(new ContentFolder(options.ContentFolder));
        store.LoadAll();
        var faults = FaultTable.Load(store.Folder);
        var parts = new Parts(store, faults, new ReadinessChecks(), new ServicesMetrics(() => faults.Rules.Count),
            new ConcurrentQueue<string>(), options.RequestLog is { } output ? new RequestLog(output, options.RequestLogFormat) : null);
        parts.Readiness.Add("content", _ => Task.FromResult(EssentialFiles.All(f => store.Get(f) is not null)));

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = store.Folder.Root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(options.Address, options.Port);
        });
        if (options.InlineIo) builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = true);
        builder.Services.AddRoutingCore();
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServicesMetrics.MeterName, ServicesMetrics.HostingMeterName)
            .AddPrometheusExporter());
        var app = builder.Build();
        app.Use(next => new RequestTelemetry(next, parts.Metrics, parts.Log).InvokeAsync);
        if (options.KeepRecentRequests)
        {
            app.Use((context, next) =>
            {
                parts.Requests.Enqueue(context.Request.Path + context.Request.QueryString);
                while (parts.Requests.Count > RecentRequestsKept) parts.Requests.TryDequeue(out _);
                return next(context);
            });
        }
        app.UseRouting();
        app.UseMiddleware<FaultMiddleware>(faults);
        HealthRoutes.Map(app, parts.Readiness);
        MetricsRoutes.Map(app, options.MakerToken);
        GateRoutes.Map(app, store);
        PromotionRoutes.Map(app, store);
        ParameterRoutes.Map(app, store);
        AdRoutes.Map(app, store);
        if (options.EnableTestApi) FaultRoutes.Map(app, faults);

        await app.StartAsync(token);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServicesServer(app, parts, address.TrimEnd('/'));
    }

    private sealed record Parts(ContentStore Store, FaultTable Faults, ReadinessChecks Readiness, ServicesMetrics Metrics,
        ConcurrentQueue<string> Requests, RequestLog? Log);

    /// <summary>A loopback port that was free a moment ago, for a caller that must know the address before the server is up.</summary>
    public static int FreeLoopbackPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Whether <paramref name="port"/> on the loopback address can be listened on right now.</summary>
    public static bool IsLoopbackPortFree(int port)
    {
        if (port is <= 0 or > IPEndPoint.MaxPort) return false;
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
        if (_log is not null) await _log.DisposeAsync();
        Metrics.Dispose();
    }
}
