using System.Net;
using Brickfall.Services.Analytics;
using Brickfall.Services.Telemetry;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services;

/// <summary>How one server instance runs: where it listens and which folder it serves.</summary>
public sealed class ServicesOptions
{
    /// <summary>The folder <see cref="ServicesServer.StartAsync"/> falls back on: the content copied beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "services-content");

    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>0 lets the system choose a free port.</summary>
    public int Port { get; set; }

    public string ContentFolder { get; set; } = DefaultContentFolder;

    /// <summary>
    /// The address players reach these services at (behind a proxy or CDN, say), written into the online parameters;
    /// null for the address the server listens on. Never taken from a request.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>Host names a request may name in its Host header; empty lets every host through.</summary>
    public IReadOnlyList<string> AllowedHosts { get; set; } = [];

    /// <summary>How long a stop lets requests in flight finish before they are cut.</summary>
    public TimeSpan ShutdownGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Lets clients set and clear faults over HTTP ("/_test/faults"). Off unless asked for.</summary>
    public bool EnableTestApi { get; set; }

    /// <summary>Where the services keep what they own (the DuckDB store); null keeps the store in memory only.</summary>
    public string? DataFolder { get; set; }

    /// <summary>"duckdb" (the default) or a "postgres://…" URL; see <see cref="StoreSetting"/>.</summary>
    public string Store { get; set; } = StoreSetting.DuckDb;

    /// <summary>On PostgreSQL: how many days of raw events to keep (today included); null keeps them all.</summary>
    public int? RetentionDays { get; set; }

    /// <summary>A "postgres://…" URL the console's reads go to (a read replica); null reads from <see cref="Store"/>.</summary>
    public string? ReadStore { get; set; }

    /// <summary>A store opened by the caller, used instead of <see cref="Store"/> and left open when the server stops.</summary>
    public IAnalyticsStore? AnalyticsStore { get; set; }

    /// <summary>Where the services' log lines go; none when not set.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Where the server writes its own lines (console changes, refused sign-ins).</summary>
    public Action<string> Log { get; set; } = Console.WriteLine;

    /// <summary>"Today" for the console's ranges.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where experiments are kept; null: in this process only.</summary>
    public Experiments.IExperimentStore? Experiments { get; set; }

    /// <summary>Keeps the last requests in <see cref="ServicesServer.Requests"/>; the standalone server, under real load, does not.</summary>
    public bool KeepRecentRequests { get; set; } = true;

    /// <summary>
    /// Runs each request on the thread that read it from the socket, as an event-driven static server does, with no
    /// hand-off to the thread pool. Only the content routes, which answer from memory, stay there; every other route
    /// continues on the thread pool (see <see cref="Hosting.OffSocketThreads"/>), so none can stall a socket thread.
    /// The standalone server runs so; a host that embeds the server (the game) keeps the pool's scheduling.
    /// </summary>
    public bool InlineIo { get; set; }

    /// <summary>Where one line per request goes; null (the default, as when embedded in the game) writes none.</summary>
    public TextWriter? RequestLog { get; set; }

    public RequestLogFormat RequestLogFormat { get; set; } = RequestLogFormat.Text;

    /// <summary>
    /// The maker's token: the console asks for it whenever it is set (and the services refuse to start beyond loopback
    /// without it); "/metrics" answers only callers that send it, and no one without one. Never logged.
    /// </summary>
    public string? MakerToken { get; set; }
}
