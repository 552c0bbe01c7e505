using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Platform;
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
        g.RunFor(1);

        var banner = g.Engine.FindObjectsOfType<BannerAdView>().Single(b => b.Visible);
        Assert.False(banner.AtTop);
        var bannerTop = BannerAdView.CanvasSize.Y;
        // Asked every frame, so it reads the overlay's own banners and makes nothing.
        Assert.Contains(banner, AdSandbox.Banners);
        AdScreen.BannerInsets();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var insets = AdScreen.BannerInsets();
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
        Assert.Equal((0f, 0f), AdScreen.BannerInsets());
    }
}
