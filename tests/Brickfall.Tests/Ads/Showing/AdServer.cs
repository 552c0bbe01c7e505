using System.Text.Json;
using Brickfall.Phone.AdNetworks;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>
/// The real services server on a loopback port, serving a copy of the demo content in which every network fills
/// every request at once with 1 s videos (unless <see cref="Network"/> says otherwise), and the sandbox networks
/// pointed at it, keeping their creatives in <c>dataPath</c>.
/// </summary>
public sealed class AdServer : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly Dictionary<string, (double FillRate, int LatencyMs, double VideoSeconds)> _networks =
        SandboxNetworks.Names.ToDictionary(n => n, _ => (1.0, 0, 1.0));

    public AdServer(string dataPath)
    {
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        WriteNetworks();
        Server = ServicesServer.StartAsync(new ServicesOptions { ContentFolder = _content.Path }).GetAwaiter().GetResult();
        AdSandbox.Reset();
        AdSandbox.FillSource = new HttpAdFillSource(Server.BaseUrl + "/ads/", Path.Combine(dataPath, HttpAdFillSource.CacheFolderName));
    }

    public ServicesServer Server { get; }

    /// <summary>How the server treats one network from now on.</summary>
    public void Network(string network, double fillRate = 1, int latencyMs = 0, double videoSeconds = 1)
    {
        _networks[network] = (fillRate, latencyMs, videoSeconds);
        WriteNetworks();
    }

    /// <summary>Requests the server saw for one network and kind, e.g. ("admob", "banner").</summary>
    public int Requests(string network, string kind) =>
        Server.Requests.Count(r => r.StartsWith($"/ads/{network}/{kind}?", StringComparison.Ordinal));

    private void WriteNetworks()
    {
        var doc = _networks.ToDictionary(n => n.Key, n => new Dictionary<string, double>
        {
            ["fill_rate"] = n.Value.FillRate,
            ["latency_ms"] = n.Value.LatencyMs,
            ["video_seconds"] = n.Value.VideoSeconds,
        });
        File.WriteAllText(Path.Combine(_content.Path, "ads", "networks.json"), JsonSerializer.Serialize(doc));
    }

    public void Dispose()
    {
        AdSandbox.Reset();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
    }
}
