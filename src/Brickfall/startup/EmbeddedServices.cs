using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Services;
using Brickfall.Services.Analytics;

namespace Brickfall.Startup;

/// <summary>
/// Points the game at its services for one run (see <see cref="ServicesSettings"/>) and, when nothing else is set,
/// starts the services server in this process on a loopback port (the last run's when it is free). The server starts in the background, so the
/// first frame does not wait for it; requests to it wait until it listens.
/// </summary>
public sealed class EmbeddedServices : IDisposable
{
    private readonly Task<ServicesServer>? _server;

    private EmbeddedServices(Task<ServicesServer>? server) => _server = server;

    /// <summary>The services run in this process (nothing else was set).</summary>
    public bool IsEmbedded => _server is not null;

    /// <summary>Chooses the services for this run; <paramref name="commandLine"/> is the --services value, if any.</summary>
    public static EmbeddedServices Start(string? commandLine)
    {
        var (url, source) = ServicesSettings.Resolve(commandLine);
        if (url is not null)
        {
            if (!ServicesSettings.IsValid(url))
            {
                Debug.LogWarning($"Services: '{url}' from the {source} is neither an http(s) URL nor off; the services are off");
                url = ServicesSettings.Off;
            }
            ServicesSettings.Use(url, source);
            Debug.Log(ServicesSettings.BaseUrl.Length == 0 ? "Services: off" : $"Services: {ServicesSettings.BaseUrl} (from the {source})");
            return new EmbeddedServices(null);
        }

        var port = EmbeddedServicesPort.Choose();
        var options = new ServicesOptions
        {
            Port = port,
            DataFolder = Application.PersistentDataPath,
            Store = StoreSetting.Resolve(null, SettingsFile.Get(StoreSetting.SettingsKey)),
            ConfigureLogging = ServicesLogBridge.Configure,
        };
        var server = Task.Run(() => ServicesServer.StartAsync(options));
        ServicesSettings.Use($"http://127.0.0.1:{port}", source, server);
        Debug.Log($"Services: {ServicesSettings.BaseUrl} (embedded, content {ServicesOptions.DefaultContentFolder})");
        return new EmbeddedServices(server);
    }

    public void Dispose()
    {
        ServicesSettings.Use(ServicesSettings.Off, ServicesSettings.Off);
        if (_server is null) return;
        try
        {
            if (_server.Wait(TimeSpan.FromSeconds(2))) _server.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            Debug.LogWarning($"Services: the embedded server did not run: {e.InnerException?.Message}");
        }
    }
}
