using Brickfall.Platform;
using Brickfall.Tests.Phone.AdNetworks;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>The sandbox networks report the show side of their ads through the phone's outbox.</summary>
public sealed class AdShowEventTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("admob interstitial", true, "ad_impression admob interstitial")]
    [InlineData("unity interstitial", true, "ad_impression unityads interstitial")]
    [InlineData("admob video", true, "ad_impression admob video, ad_reward admob video")]
    [InlineData("fb video", true, "ad_impression facebook video, ad_reward facebook video")]
    [InlineData("vungle video", false, "ad_impression vungle video, ad_close_early vungle video")]
    [InlineData("unity video", false, "ad_impression unityads video, ad_close_early unityads video")]
    public void A_full_screen_ad_reports_its_impression_and_how_a_video_ended(string unit, bool toTheEnd, string expected)
    {
        using var s = new AdNetworkSandbox();
        using var analytics = new PhoneAnalyticsScope(_dir.Path);
        var probe = Loaded(s, unit);

        probe.Show();
        s.Frames(3);
        var ad = s.Ad!;
        s.RunFor(ad.Kind == Brickfall.Phone.AdNetworks.AdKind.RewardedVideo ? (toTheEnd ? ad.VideoSeconds + 0.2 : ad.VideoSeconds / 2) : ad.CloseDelaySeconds + 0.1);
        s.TapClose();
        s.RunFor(1);

        Assert.Equal(expected, string.Join(", ", analytics.Named()));
    }

    [Fact]
    public void A_tap_on_the_ad_is_a_click_and_a_banner_counts_one_impression_per_loaded_ad()
    {
        using var s = new AdNetworkSandbox();
        using var analytics = new PhoneAnalyticsScope(_dir.Path);
        var video = Loaded(s, "fb video");
        video.Show();
        s.Frames(3);
        s.TapAt(new System.Numerics.Vector2(360, 640));
        s.Frames(2);
        Assert.Equal(["ad_impression facebook video", "ad_click facebook video"], analytics.Named());

        s.RunFor(s.Ad!.VideoSeconds + 0.2);
        s.TapClose();
        s.RunFor(1);
        var banner = Loaded(s, "admob banner");
        banner.Show();
        s.Frames(3);
        banner.Load();
        s.RunFor(1);
        Assert.Equal(2, analytics.Named().Count(e => e == "ad_impression admob banner"));
    }

    [Theory]
    [InlineData("admob banner", "admob", "banner")]
    [InlineData("unity interstitial", "unityads", "interstitial")]
    [InlineData("vungle video", "vungle", "video")]
    public void The_places_a_simulated_player_taps_are_the_ads_clicks(string unit, string network, string kind)
    {
        using var s = new AdNetworkSandbox();
        using var analytics = new PhoneAnalyticsScope(_dir.Path);
        var probe = Loaded(s, unit);
        probe.Show();
        s.Frames(3);

        if (kind == "banner")
        {
            var banner = Assert.Single(AdScreen.Banners());
            Assert.Equal((network, 1), (banner.Network, banner.Impressions));
            s.TapAt(banner.Middle);
        }
        else
        {
            Assert.Equal((network, kind), (AdScreen.Network, AdScreen.Kind));
            s.TapAt(AdScreen.Creative!);
        }
        s.Frames(2);

        Assert.Equal([$"ad_impression {network} {kind}", $"ad_click {network} {kind}"], analytics.Named());
        Assert.Equal(0, s.GameTaps);
    }

    [Theory]
    [InlineData("admob interstitial", 12_345L, "estimated")]
    [InlineData("admob banner", 1_180L, "estimated")]
    [InlineData("fb video", null, "unknown")] // a fill without a price, as the offline samples are
    public void An_impression_carries_what_it_paid_as_a_paid_impression_callback_gives_it(string unit, long? micros, string precision)
    {
        using var s = new AdNetworkSandbox();
        using var analytics = new PhoneAnalyticsScope(_dir.Path);
        var priced = micros is { } m ? new Brickfall.Phone.AdNetworks.AdRevenue(m, "USD", "estimated") : null;
        var probe = Loaded(s, unit, priced);

        probe.Show();
        s.Frames(3);

        var impression = analytics.Events().Single(e => e.GetProperty("name").GetString() == "ad_impression");
        var args = impression.GetProperty("args");
        Assert.Equal(micros ?? 0, args.GetProperty("value_micros").GetInt64());
        Assert.Equal("USD", args.GetProperty("currency").GetString());
        Assert.Equal(precision, args.GetProperty("precision").GetString());
    }

    private static AdUnitProbe Loaded(AdNetworkSandbox s, string unit, Brickfall.Phone.AdNetworks.AdRevenue? priced = null)
    {
        s.FillEverything(latency: 0.5, priced);
        var probe = AdUnitProbe.Create(unit);
        probe.Prepare();
        s.RunFor(1);
        probe.Load();
        s.RunFor(1);
        Assert.True(probe.IsLoaded());
        return probe;
    }
}
