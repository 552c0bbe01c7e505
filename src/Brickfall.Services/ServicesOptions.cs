using System.Net;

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
}
