using System.Net;
using Brickfall.Services.Telemetry;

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

    /// <summary>Lets clients set and clear faults over HTTP ("/_test/faults"). Off unless asked for.</summary>
    public bool EnableTestApi { get; set; }

    /// <summary>Keeps the last requests in <see cref="ServicesServer.Requests"/>; the standalone server, under real load, does not.</summary>
    public bool KeepRecentRequests { get; set; } = true;

    /// <summary>
    /// Runs each request on the thread that read it from the socket, as an event-driven static server does, with no
    /// hand-off to the thread pool. Faster, but a route that blocks stalls every connection of that thread: only for
    /// routes that never block (the content routes wait for nothing but a changed file's read).
    /// </summary>
    public bool InlineIo { get; set; }

    /// <summary>Where one line per request goes; null (the default, as when embedded in the game) writes none.</summary>
    public TextWriter? RequestLog { get; set; }

    public RequestLogFormat RequestLogFormat { get; set; } = RequestLogFormat.Text;

    /// <summary>The token the maker's monitoring sends for "/metrics"; without one "/metrics" answers no one.</summary>
    public string? MakerToken { get; set; }
}
