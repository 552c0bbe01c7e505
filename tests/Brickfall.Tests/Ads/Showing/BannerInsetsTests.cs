/*
 * Checks the bottom and top screen space that AdSdk reports for banners while they are loaded,
 * hidden, moved or replaced. The tests drive the AdMob adapter against the local ad server, change
 * one thing, and compare BannerInsets with the view actually on screen. Banners registered in
 * otherBanners are counted beside the mediated one, but hiding the mediated banner does not touch
 * them.
 */
using Brickfall.Ads;
using Brickfall.Phone.AdNetworks.AdMob;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The room banners take, as the ad layer has it from the AdMob SDK's banner view through its adapter.</summary>
public sealed class BannerInsetsTests
{
    private static readonly (string, string)[] AdMobBanner =
    [
        ("ad_provider", "admob=1"), ("ad_opts", "banner_on=1"), ("admob_ids", "admob_b=unit-b"), ("banner_opts", "admob_b=5"),
    ];

    /// <summary>
    /// Each row holds a step name and the expected bottom and top insets in pixels. The name
    /// selects a case in the test's switch, so a new step needs an entry in both places; "shown"
    /// has no case, as it is the state right after the start.
    /// </summary>
    public static TheoryData<string, float, float> Steps() => new()
    {
        { "shown", 100, 0 },
        { "hidden", 0, 0 },
        { "shown again", 100, 0 },
        { "moved to the top", 0, 100 },
        { "requested at the configured top", 0, 100 },
        { "destroyed by a new request", 0, 0 },
        { "game wants none", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_insets_follow_the_banner_the_adapter_has_on_screen(string step, float bottom, float top)
    {
        using var f = new AdServerFixture();
        f.Start(AdMobBanner);
        var admob = f.Adapter<AdAdmob>();
        Assert.Same(admob, f.Sdk.currentBanner);

        switch (step)
        {
            case "hidden":
                f.Sdk.HideBanner();
                break;
            case "shown again":
                f.Sdk.HideBanner();
                f.Sdk.ShowBanner();
                break;
            // Moves the live view without a new request, so the inset has to follow the view
            // itself and not the configured position.
            case "moved to the top":
                admob.bannerView!.SetPosition(AdPosition.Top);
                break;
            case "requested at the configured top":
                // The position is set before the request, and the second that follows lets the new
                // creative arrive.
                admob.adConf!.bannerPosition = AdBannerPosition.Top;
                admob.RequestBanner();
                f.Test.RunFor(1);
                break;
            case "destroyed by a new request":
                // The old view is gone at once; the new one has no creative yet.
                f.Network("admob", latencyMs: 5000);
                // With a reply delayed by 5 s, two frames are far too few for the new banner, so
                // the room must already be given back.
                admob.RequestBanner();
                f.Test.Frames(2);
                break;
            case "game wants none":
                f.Sdk.HideBanner();
                // A load that finishes after HideBanner must not bring the banner back on screen.
                admob.LoadBannerAgain();
                f.Test.RunFor(1);
                break;
        }

        Assert.Equal((bottom, top), f.Sdk.BannerInsets());
        // The ad layer's answer is what the player sees: the view is on screen exactly when its adapter reports it.
        var view = admob.bannerView!.View;
        Assert.Equal(bottom + top > 0, view.Visible);
        if (view.Visible) Assert.Equal(top > 0, view.AtTop);
        // One of the two insets is 0 in each step, so their sum is the height of the single
        // banner.
        if (view.Visible) Assert.Equal(bottom + top, view.Rect.SizeDelta.Y);
    }

    [Fact]
    public void Without_a_banner_loaded_or_switched_on_nothing_takes_room()
    {
        using var f = new AdServerFixture();
        // Set before the start, so that the very first banner request already goes unfilled.
        f.Network("admob", fillRate: 0);
        f.Start(AdMobBanner);
        Assert.Equal((0f, 0f), f.Sdk.BannerInsets());

        using var off = new AdServerFixture();
        // The banner id and priority are present, but ad_opts lacks banner_on, and so the adapter
        // creates no view at all.
        off.Start(("ad_provider", "admob=1"), ("ad_opts", "full_on=1"), ("admob_ids", "admob_b=unit-b"), ("banner_opts", "admob_b=5"));
        Assert.Null(off.Adapter<AdAdmob>().bannerView);
        Assert.Equal((0f, 0f), off.Sdk.BannerInsets());
    }

    [Fact]
    public void A_banner_put_up_outside_the_mediation_takes_room_from_its_first_load_on_beside_the_adapters_one()
    {
        using var f = new AdServerFixture();
        f.Start(AdMobBanner);
        var demo = new BannerView("demo-banner", AdSize.Banner, AdPosition.Top);
        f.Sdk.otherBanners.Add(new OtherBanner(demo));
        // The registered view has loaded nothing yet, so only the adapter's banner counts; after
        // its load the top inset becomes 100 as well.
        Assert.Equal((100f, 0f), f.Sdk.BannerInsets());

        demo.LoadAd(new AdRequest.Builder().Build());
        f.Test.RunFor(1);
        Assert.True(demo.View.Visible);
        Assert.Equal((100f, 100f), f.Sdk.BannerInsets());

        f.Sdk.HideBanner();
        Assert.Equal((0f, 100f), f.Sdk.BannerInsets());
    }

    /// <summary>
    /// The emulated screen has two pixels per ad unit, so 320 by 50 becomes 640 by 100. This is
    /// where the 100 in the inset tests comes from.
    /// </summary>
    [Theory]
    [InlineData(320, 50, 640, 100)]
    [InlineData(300, 250, 600, 500)]
    public void A_banner_view_reports_its_size_in_screen_pixels_and_is_drawn_at_that_size(int width, int height, float pixelsWide, float pixelsHigh)
    {
        using var f = new AdServerFixture();
        var view = new BannerView("unit", new AdSize(width, height), AdPosition.Bottom);
        Assert.Equal(pixelsWide, view.GetWidthInPixels());
        Assert.Equal(pixelsHigh, view.GetHeightInPixels());
        Assert.Equal(new System.Numerics.Vector2(pixelsWide, pixelsHigh), view.View.Rect.SizeDelta);
    }
}
