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

    /// <summary>The maker's console token; required when <see cref="Address"/> is not loopback. Never logged.</summary>
    public string? ConsoleToken { get; set; }

    /// <summary>What the console reads its figures from; null until an analytics store is attached.</summary>
    public Func<MakerConsole.IEventQueries?> EventQueries { get; set; } = () => null;

    /// <summary>Where the server writes its own lines (console changes, refused sign-ins).</summary>
    public Action<string> Log { get; set; } = Console.WriteLine;

    /// <summary>"Today" for the console's ranges.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
