using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>
/// The ad layer on the phone (see <see cref="AdsFixture"/>) with the sandbox networks asking the real services
/// server on a loopback port for their ads. Its content is a copy of the demo content in which every network fills
/// every request at once with 1 s videos, unless a test says otherwise with <see cref="Network"/>.
/// </summary>
public sealed class AdServerFixture : IDisposable
{
    private readonly TempDirectory _content = new();
    private readonly Dictionary<string, (double FillRate, int LatencyMs, double VideoSeconds)> _networks = new()
    {
        ["admob"] = (1, 0, 1),
        ["facebook"] = (1, 0, 1),
        ["unityads"] = (1, 0, 1),
        ["vungle"] = (1, 0, 1),
    };

    public AdServerFixture()
    {
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, _content.Path);
        WriteNetworks();
        Server = ServicesServer.StartAsync(new ServicesOptions { ContentFolder = _content.Path }).GetAwaiter().GetResult();
        Ads = new AdsFixture();
        if (Camera.Main is null) new GameObject("Main Camera").AddComponent<Camera>();
        Ads.Test.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        AdSandbox.Reset();
        AdSandbox.FillSource = new HttpAdFillSource(Server.BaseUrl + "/ads/", Path.Combine(Ads.DataPath, HttpAdFillSource.CacheFolderName));
    }

    public AdsFixture Ads { get; }
    public ServicesServer Server { get; }
    public AdSdk Sdk => Ads.Sdk;
    public TestEngine Test => Ads.Test;
    public FullScreenAdView? Ad => AdSandbox.OpenFullScreenAd;

    /// <summary>How the server treats one network from now on.</summary>
    public void Network(string network, double fillRate = 1, int latencyMs = 0, double videoSeconds = 1)
    {
        _networks[network] = (fillRate, latencyMs, videoSeconds);
        WriteNetworks();
    }

    /// <summary>Requests the server saw for one network and kind, e.g. ("admob", "banner").</summary>
    public int Requests(string network, string kind) =>
        Server.Requests.Count(r => r.StartsWith($"/ads/{network}/{kind}?", StringComparison.Ordinal));

    /// <summary>The ads started with these online values, then a second for the first loads to arrive.</summary>
    public void Start(params (string Key, string Value)[] values)
    {
        Ads.StartConfigured(values);
        Test.RunFor(1);
    }

    public T Adapter<T>() where T : AdBase => Sdk.adList.OfType<T>().Single();

    /// <summary>Replaces the adapter's event sink by one that writes the events down and still hands them to the facade.</summary>
    public List<AdBase.AdEvent> Record(AdBase ad)
    {
        var events = new List<AdBase.AdEvent>();
        var sink = ad.eventCallback;
        ad.eventCallback = (a, e) =>
        {
            events.Add(e);
            sink?.Invoke(a, e);
        };
        return events;
    }

    /// <summary>Taps the open ad's close button and runs a few frames for the events to arrive.</summary>
    public void TapClose()
    {
        var screen = Camera.Main!.WorldToScreenPoint(Ad!.CloseButton.Transform.Position);
        Test.Input.Tap(screen.X, screen.Y);
        Test.Frames(5);
    }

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
        Ads.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _content.Dispose();
    }
}
