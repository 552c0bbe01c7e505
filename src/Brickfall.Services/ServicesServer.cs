using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brickfall.Services.Analytics;
using Brickfall.Services.Content;
using Brickfall.Services.Experiments;
using Brickfall.Services.Faults;
using Brickfall.Services.Health;
using Brickfall.Services.Hosting;
using Brickfall.Services.MakerConsole;
using Brickfall.Services.Routes;
using Brickfall.Services.Settings;
using Brickfall.Services.Telemetry;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;

namespace Brickfall.Services;

/// <summary>
/// The game's services in one small web app: the gate, the promotion catalogue with its icons and pictures, the
/// online parameters, the sandbox networks' ad fills, the analytics collector and the maker's console, with fault
/// injection in front of them. It keeps no state of its own between requests: the content folder (read only) holds
/// the defaults, and the maker's changes are settings in the analytics store's database, so any number of instances
/// sharing one store answer alike.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private const int RecentRequestsKept = 1000;

    /// <summary>The files without which the game gets nothing useful: the gate reply, the catalogue, the parameters.</summary>
    private static readonly string[] EssentialFiles = [GateRoutes.ReplyFile, PromotionRoutes.CatalogueFile, ParameterRoutes.DocumentFile];

    private readonly WebApplication _app;
    private readonly RequestLog? _log;
    private readonly TimeSpan _shutdownGrace;
    private readonly IAnalyticsStore? _ownStore;
    private readonly IReadOnlyList<IAsyncDisposable> _owned;
    private int _stopped;

    private ServicesServer(WebApplication app, Parts parts, string baseUrl, TimeSpan shutdownGrace, IAnalyticsStore analytics, bool ownsStore, MakerSettings settings,
        IReadOnlyList<IAsyncDisposable> owned)
    {
        _owned = owned;
        Settings = settings;
        _app = app;
        _log = parts.Log;
        _shutdownGrace = shutdownGrace;
        Analytics = analytics;
        _ownStore = ownsStore ? analytics : null;
        Requests = parts.Requests;
        Faults = parts.Faults;
        Store = parts.Store;
        Readiness = parts.Readiness;
        Metrics = parts.Metrics;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server listens, as "http://address:port" without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>The address written into the online parameters: the configured public address, else <see cref="BaseUrl"/>.</summary>
    public string PublicUrl { get; private set; } = "";

    public FaultTable Faults { get; }

    /// <summary>
    /// The last requests seen, as path and query, oldest first: for tests and diagnostics, never read by a route; empty
    /// unless <see cref="ServicesOptions.KeepRecentRequests"/>.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; }

    public ContentFolder Content => Store.Folder;

    /// <summary>The content folder's files, held in memory and read again when they change.</summary>
    public ContentStore Store { get; }

    /// <summary>What "/readyz" asks: the content and the analytics store, each by name.</summary>
    public ReadinessChecks Readiness { get; }

    public ServicesMetrics Metrics { get; }

    /// <summary>The maker's settings as this instance applies them (network settings, parameters, faults, and any other kind).</summary>
    public MakerSettings Settings { get; }

    /// <summary>Where the collector and the ad server keep events.</summary>
    public IAnalyticsStore Analytics { get; }

    public static async Task<ServicesServer> StartAsync(ServicesOptions options, CancellationToken token = default)
    {
        var store = new ContentStore(new ContentFolder(options.ContentFolder));
        store.LoadAll();
        var faults = FaultTable.Load(store.Folder);
        var faultDefaults = faults.Rules;
        // Refused before anything listens: a server beyond loopback without the maker's token never opens its port.
        var access = new ConsoleAccess(options.Address, options.MakerToken,
            new ConsoleHosts(options.Address, options.PublicUrl, options.AllowedHosts), options.Clock);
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
        if (options.ConfigureLogging is { } configureLogging) configureLogging(builder.Logging);
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServicesMetrics.MeterName, ServicesMetrics.HostingMeterName)
            .AddPrometheusExporter());
        var app = builder.Build();
        var analyticsLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brickfall.Services.Analytics");
        IAnalyticsStore analytics;
        try
        {
            analytics = options.AnalyticsStore ?? await StoreSetting.OpenAsync(options.Store, options.DataFolder, analyticsLog, token);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        parts.Readiness.Add("analytics store", analytics.PingAsync);
        // The console's reads may go to a replica; the collector and the ad route write to the primary only.
        var readStore = options.ReadStore is { } replica ? PostgresAnalyticsStore.OpenReplica(replica) : null;
        if (readStore is not null) parts.Readiness.Add("read store", readStore.PingAsync);
        var retention = options.RetentionDays is { } days && analytics is PostgresAnalyticsStore postgres
            ? new RawEventRetention(postgres, days, options.Clock, options.Log) : null;
        var settings = new MakerSettings(analytics as ISettingsStore ?? new UnavailableStore("this store keeps no settings"), options.Log);
        var makerFaults = new MakerFaults(faults, faultDefaults, settings);
        await settings.StartAsync(token);
        var networks = new AdNetworkTable(store, settings);
        var parameters = new ParameterDocument(store, settings);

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
        if (options.AllowedHosts.Count > 0) app.UseMiddleware<HostFilter>(options.AllowedHosts);
        app.UseMiddleware<MakerDoors>(access);
        app.UseRouting();
        if (options.InlineIo) app.UseMiddleware<OffSocketThreads>();
        app.UseMiddleware<FaultMiddleware>(faults);
        HealthRoutes.Map(app, parts.Readiness);
        MetricsRoutes.Map(app);
        GateRoutes.Map(app, store);
        PromotionRoutes.Map(app, store);
        ServicesServer? server = null;
        var experiments = new ExperimentBook(options.Experiments ?? new SettingsExperimentStore(settings), options.Clock, options.Log);
        ParameterRoutes.Map(app, parameters, () => server!.PublicUrl, experiments, new EnrolmentRecorder(analytics, analyticsLog));
        var recorder = new AdFillRecorder(analytics, analyticsLog);
        AdRoutes.Map(app, store, networks, recorder, experiments);
        AnalyticsRoutes.Map(app, analytics, analyticsLog, parts.Metrics);
        var console = new ConsoleContext(access, readStore ?? analytics, faults, makerFaults, settings, networks, parameters, options.Log, options.Clock) { Experiments = experiments };
        GenerationRoutes.Map(app, parameters);
        ConsoleRoutes.Map(app, console);
        if (options.EnableTestApi) FaultRoutes.Map(app, faults);

        try
        {
            await app.StartAsync(token);
        }
        catch
        {
            await settings.DisposeAsync();
            await recorder.DisposeAsync();
            if (readStore is not null) await readStore.DisposeAsync();
            // A server that never listened must not keep the store's file locked.
            if (options.AnalyticsStore is null) await analytics.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        retention?.Start();
        server = new ServicesServer(app, parts, address.TrimEnd('/'), options.ShutdownGrace, analytics, options.AnalyticsStore is null, settings,
            new IAsyncDisposable?[] { recorder, retention, readStore }.OfType<IAsyncDisposable>().ToList());
        server.PublicUrl = string.IsNullOrWhiteSpace(options.PublicUrl) ? server.BaseUrl : options.PublicUrl.Trim().TrimEnd('/');
        return server;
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

    /// <summary>
    /// Stops accepting connections, lets requests in flight finish for up to <see cref="ServicesOptions.ShutdownGrace"/>
    /// and then cuts the rest. Later calls do nothing.
    /// </summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        using var grace = new CancellationTokenSource(_shutdownGrace);
        await _app.StopAsync(grace.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        if (_log is not null) await _log.DisposeAsync();
        Metrics.Dispose();
        await Settings.DisposeAsync();
        foreach (var part in _owned) await part.DisposeAsync();
        if (_ownStore is not null) await _ownStore.DisposeAsync();
    }
}
