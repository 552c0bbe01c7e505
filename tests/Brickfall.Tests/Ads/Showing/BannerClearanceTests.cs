using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>While a banner is up the game shrinks into the rest of the screen, and grows back when it goes.</summary>
public sealed class BannerClearanceTests
{
    [Fact]
    public void A_bottom_banner_never_covers_the_launcher_the_playfield_or_the_coins_and_the_view_returns_after_it()
    {
        using var g = new GameFixture();
        using var server = new AdServer(g.Scope.DataPath);
        g.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        var camera = Camera.Main!;
        var canvas = g.Ui.canvas!.GetComponent<RectTransform>()!;
        float ScreenY(System.Numerics.Vector3 world) => camera.WorldToScreenPoint(world).Y;
        var gunBefore = ScreenY(g.Player.mGun!.Position);

        StartAdMobBanner();
        g.RunFor(1);

        var banner = AdSdk.Instance!.adList.OfType<AdAdmob>().Single().bannerView!;
        Assert.True(banner.View.Visible);
        Assert.False(banner.View.AtTop);
        var bannerTop = banner.View.Rect.SizeDelta.Y;
        Assert.Equal(100, bannerTop);
        // Asked every frame, so it walks the ad layer's lists and makes nothing.
        AdSdk.Instance.BannerInsets();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var insets = AdSdk.Instance.BannerInsets();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((bannerTop, 0f), insets);
        // The game's canvas spans the game's whole view: board, launcher, touch area and counters all lie inside it.
        var half = canvas.SizeDelta.Y / 2 * canvas.LocalScale.Y;
        Assert.InRange(ScreenY(canvas.Position with { Y = canvas.Position.Y - half }), bannerTop - 0.5f, bannerTop + 0.5f);
        Assert.InRange(ScreenY(canvas.Position with { Y = canvas.Position.Y + half }), 1279.5f, 1280.5f);
        Assert.True(ScreenY(g.Player.mGun.Position) > bannerTop);
        Assert.True(ScreenY(g.Game.mCoin!.Transform.Position) < 1280);

        AdSdk.Instance!.HideBanner();
        g.Frames(2);
        Assert.Equal(gunBefore, ScreenY(g.Player.mGun.Position), 3);
        Assert.Equal(6.4f, camera.OrthographicSize, 4);
        Assert.Equal((0f, 0f), AdSdk.Instance.BannerInsets());
    }

    [Fact]
    public void A_top_banner_pushes_the_game_down_against_the_bottom_edge()
    {
        using var g = new GameFixture();
        using var server = new AdServer(g.Scope.DataPath);
        g.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        var camera = Camera.Main!;
        var canvas = g.Ui.canvas!.GetComponent<RectTransform>()!;
        float ScreenY(System.Numerics.Vector3 world) => camera.WorldToScreenPoint(world).Y;
        StartAdMobBanner();
        g.RunFor(1);
        var admob = AdSdk.Instance!.adList.OfType<AdAdmob>().Single();
        admob.adConf!.bannerPosition = AdBannerPosition.Top;
        admob.RequestBanner();
        g.RunFor(1);

        Assert.True(admob.bannerView!.View is { Visible: true, AtTop: true });
        Assert.Equal((0f, 100f), AdSdk.Instance.BannerInsets());
        var half = canvas.SizeDelta.Y / 2 * canvas.LocalScale.Y;
        Assert.InRange(ScreenY(canvas.Position with { Y = canvas.Position.Y - half }), -0.5f, 0.5f);
        Assert.InRange(ScreenY(canvas.Position with { Y = canvas.Position.Y + half }), 1179.5f, 1180.5f);
    }

    private static void StartAdMobBanner()
    {
        RemoteSettings.Apply(new Dictionary<string, string>
        {
            ["ad_provider"] = "admob=1",
            ["ad_opts"] = "banner_on=1",
            ["admob_ids"] = "admob_b=unit-b",
            ["banner_opts"] = "admob_b=5",
        }, "test");
        WatchDog.Instance!.isDog = false;
        WatchDog.Instance.isInit = true;
        AdLogicManager.Instance!.OnCheckDogCompleted();
    }
}
