using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brickfall.Services.Faults;
using Brickfall.Services.MakerConsole;
using Brickfall.Services.Routes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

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

    private ServicesServer(WebApplication app, FaultTable faults, ContentFolder content, string baseUrl, ConcurrentQueue<string> requests)
    {
        Requests = requests;
        _app = app;
        Faults = faults;
        Content = content;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server listens, as "http://address:port" without a trailing "/".</summary>
    public string BaseUrl { get; }

    public FaultTable Faults { get; }

    /// <summary>The last requests seen, as path and query, oldest first: for tests and diagnostics, never read by a route.</summary>
    public ConcurrentQueue<string> Requests { get; }

    public ContentFolder Content { get; }

    public static async Task<ServicesServer> StartAsync(ServicesOptions options, CancellationToken token = default)
    {
        var content = new ContentFolder(options.ContentFolder);
        var faults = FaultTable.Load(content);
        var access = new ConsoleAccess(options.Address, options.ConsoleToken);
        var console = new ConsoleContext(access, options.EventQueries, faults, content, options.Log, options.Clock);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = content.Root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(options.Address, options.Port);
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        var requests = new ConcurrentQueue<string>();
        app.Use((context, next) =>
        {
            requests.Enqueue(context.Request.Path + context.Request.QueryString);
            while (requests.Count > RequestLogLength) requests.TryDequeue(out _);
            return next(context);
        });
        app.UseMiddleware<FaultMiddleware>(faults);
        app.UseRouting();
        GateRoutes.Map(app, content);
        PromotionRoutes.Map(app, content);
        ParameterRoutes.Map(app, content);
        AdRoutes.Map(app, content);
        GenerationRoutes.Map(app, console.Edits);
        ConsoleRoutes.Map(app, console);
        if (options.EnableTestApi) FaultRoutes.Map(app, faults);

        await app.StartAsync(token);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServicesServer(app, faults, content, address.TrimEnd('/'), requests);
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

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
