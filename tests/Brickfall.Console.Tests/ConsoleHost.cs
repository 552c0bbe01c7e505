using System.Collections.Concurrent;
using Brickfall.Services;
using Brickfall.Services.MakerConsole;

namespace Brickfall.Console.Tests;

/// <summary>The services on a loopback port, serving a copy of the demo content, with the console's options.</summary>
public sealed class ConsoleHost : IAsyncDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("brickfall-console-").FullName;

    private ConsoleHost(ServicesServer server) => Server = server;

    public ServicesServer Server { get; private set; }
    public ConcurrentQueue<string> Log { get; } = new();
    public string ContentPath => _content;
    public string Url(string path) => Server.BaseUrl + path;

    public static async Task<ConsoleHost> StartAsync(string? token = null, Brickfall.Services.Analytics.IAnalyticsStore? store = null)
    {
        var host = new ConsoleHost(null!);
        Copy(ServicesOptions.DefaultContentFolder, host._content);
        host.Server = await ServicesServer.StartAsync(new ServicesOptions
        {
            ContentFolder = host._content,
            MakerToken = token,
            AnalyticsStore = store,
            Log = host.Log.Enqueue,
        });
        return host;
    }

    public string Content(string relative) => File.ReadAllText(Path.Combine(_content, relative));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_content, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
