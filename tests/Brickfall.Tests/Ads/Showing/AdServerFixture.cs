using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;
using Brickfall.Services;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The ad layer on the phone (see <see cref="AdsFixture"/>) with the sandbox networks asking the real ad server (<see cref="AdServer"/>).</summary>
public sealed class AdServerFixture : IDisposable
{
    private readonly AdServer _ads;

    public AdServerFixture()
    {
        Ads = new AdsFixture();
        Ads.Test.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        if (Camera.Main is null) new GameObject("Main Camera").AddComponent<Camera>();
        _ads = new AdServer(Ads.DataPath);
    }

    public AdsFixture Ads { get; }
    public ServicesServer Server => _ads.Server;
    public AdSdk Sdk => Ads.Sdk;
    public TestEngine Test => Ads.Test;
    internal FullScreenAdView? Ad => AdSandbox.OpenFullScreenAd;

    public void Network(string network, double fillRate = 1, int latencyMs = 0, double videoSeconds = 1) =>
        _ads.Network(network, fillRate, latencyMs, videoSeconds);

    public int Requests(string network, string kind) => _ads.Requests(network, kind);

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

    public void Dispose()
    {
        _ads.Dispose();
        Ads.Dispose();
    }
}
