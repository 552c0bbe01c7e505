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

    /// <summary>Lets clients set and clear faults over HTTP ("/_test/faults"). Off unless asked for.</summary>
    public bool EnableTestApi { get; set; }
}
