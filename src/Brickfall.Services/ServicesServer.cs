using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brickfall.Services.Analytics;
using Brickfall.Services.Faults;
using Brickfall.Services.MakerConsole;
using Brickfall.Services.Routes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services;

/// <summary>
/// The game's services in one small web app: the gate, the promotion catalogue with its icons and pictures, the
/// online parameters, and fault injection in front of them. It keeps no state of its own between requests (the
/// content folder is all it knows), so any number of instances, or a static host, can serve the same folder.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    private const int RequestLogLength = 1000;

    private readonly WebApplication _app;
    private readonly TimeSpan _shutdownGrace;
    private int _stopped;

    private readonly IAnalyticsStore? _ownStore;

    private ServicesServer(WebApplication app, FaultTable faults, ContentFolder content, string baseUrl, ConcurrentQueue<string> requests, TimeSpan shutdownGrace,
        IAnalyticsStore analytics, bool ownsStore)
    {
        _shutdownGrace = shutdownGrace;
        Analytics = analytics;
        _ownStore = ownsStore ? analytics : null;
        Requests = requests;
        _app = app;
        Faults = faults;
        Content = content;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server listens, as "http://address:port" without a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>The address written into the online parameters: the configured public address, else <see cref="BaseUrl"/>.</summary>
    public string PublicUrl { get; private set; } = "";

    public FaultTable Faults { get; }

    /// <summary>The last requests seen, as path and query, oldest first: for tests and diagnostics, never read by a route.</summary>
    public ConcurrentQueue<string> Requests { get; }

    public ContentFolder Content { get; }

    /// <summary>Where the collector and the ad server keep events.</summary>
    public IAnalyticsStore Analytics { get; }

    public static async Task<ServicesServer> StartAsync(ServicesOptions options, CancellationToken token = default)
    {
        var content = new ContentFolder(options.ContentFolder);
        var faults = FaultTable.Load(content);
        var access = new ConsoleAccess(options.Address, options.ConsoleToken);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = content.Root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(options.Address, options.Port);
        });
        builder.Services.AddRoutingCore();
        if (options.ConfigureLogging is { } configureLogging) configureLogging(builder.Logging);
        var app = builder.Build();
        var analyticsLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brickfall.Services.Analytics");
        var analytics = options.AnalyticsStore ?? await StoreSetting.OpenAsync(options.Store, options.DataFolder, analyticsLog, token);
        var requests = new ConcurrentQueue<string>();
        app.Use((context, next) =>
        {
            requests.Enqueue(context.Request.Path + context.Request.QueryString);
            while (requests.Count > RequestLogLength) requests.TryDequeue(out _);
            return next(context);
        });
        if (options.AllowedHosts.Count > 0) app.UseMiddleware<HostFilter>(options.AllowedHosts);
        app.UseMiddleware<FaultMiddleware>(faults);
        app.UseRouting();
        GateRoutes.Map(app, content);
        PromotionRoutes.Map(app, content);
        ServicesServer? server = null;
        ParameterRoutes.Map(app, content, () => server!.PublicUrl);
        AdRoutes.Map(app, content, new AdFillRecorder(analytics, analyticsLog));
        AnalyticsRoutes.Map(app, analytics, analyticsLog);
        var console = new ConsoleContext(access, analytics, faults, content, options.Log, options.Clock);
        GenerationRoutes.Map(app, console.Edits);
        ConsoleRoutes.Map(app, console);
        if (options.EnableTestApi) FaultRoutes.Map(app, faults);

        try
        {
            await app.StartAsync(token);
        }
        catch when (options.AnalyticsStore is null)
        {
            // A server that never listened must not keep the store's file locked.
            await analytics.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new ServicesServer(app, faults, content, address.TrimEnd('/'), requests, options.ShutdownGrace, analytics, options.AnalyticsStore is null);
        server.PublicUrl = string.IsNullOrWhiteSpace(options.PublicUrl) ? server.BaseUrl : options.PublicUrl.Trim().TrimEnd('/');
        return server;
    }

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
        if (_ownStore is not null) await _ownStore.DisposeAsync();
    }
}
