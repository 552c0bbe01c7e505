using System.Numerics;
using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>While a banner is up the game shrinks into the rest of the screen, and grows back when it goes.</summary>
public sealed class BannerClearanceTests
{
    /// <summary>The game with the AdMob banner of the real ad server switched on.</summary>
    private sealed class BannerGame : IDisposable
    {
        private readonly AdServer _server;

        public BannerGame()
        {
            _server = new AdServer(G.Scope.DataPath);
            G.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        }

        public GameFixture G { get; } = new();
        public AdAdmob AdMob => AdSdk.Instance!.adList.OfType<AdAdmob>().Single();

        public void StartAds()
        {
            GameAds.Start(("ad_provider", "admob=1"), ("ad_opts", "banner_on=1"), ("admob_ids", "admob_b=unit-b"), ("banner_opts", "admob_b=5"));
            G.RunFor(1);
        }

        public static float ScreenY(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).Y;

        /// <summary>Screen heights of the game canvas's lower and upper edge: the game's whole view lies between them.</summary>
        public (float Bottom, float Top) GameEdges()
        {
            var canvas = G.Ui.canvas!.GetComponent<RectTransform>()!;
            var half = canvas.SizeDelta.Y / 2 * canvas.LocalScale.Y;
            return (ScreenY(canvas.Position with { Y = canvas.Position.Y - half }), ScreenY(canvas.Position with { Y = canvas.Position.Y + half }));
        }

        public void Dispose()
        {
            _server.Dispose();
            G.Dispose();
        }
    }

    [Fact]
    public void A_bottom_banner_never_covers_the_launcher_the_playfield_or_the_coins_and_the_view_returns_after_it()
    {
        using var b = new BannerGame();
        var g = b.G;
        var gunBefore = BannerGame.ScreenY(g.Player.mGun!.Position);
        b.StartAds();

        var banner = b.AdMob.bannerView!;
        Assert.True(banner.View.Visible);
        Assert.False(banner.View.AtTop);
        var bannerTop = banner.View.Rect.SizeDelta.Y;
        Assert.Equal(100, bannerTop);
        // Asked every frame, so it walks the ad layer's lists and makes nothing.
        AdSdk.Instance!.BannerInsets();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var insets = AdSdk.Instance.BannerInsets();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((bannerTop, 0f), insets);
        // Board, launcher, touch area and counters all lie inside the game's canvas.
        var (bottom, top) = b.GameEdges();
        Assert.InRange(bottom, bannerTop - 0.5f, bannerTop + 0.5f);
        Assert.InRange(top, 1279.5f, 1280.5f);
        Assert.True(BannerGame.ScreenY(g.Player.mGun.Position) > bannerTop);
        Assert.True(BannerGame.ScreenY(g.Game.mCoin!.Transform.Position) < 1280);

        AdSdk.Instance.HideBanner();
        g.Frames(2);
        Assert.Equal(gunBefore, BannerGame.ScreenY(g.Player.mGun.Position), 3);
        Assert.Equal(6.4f, Camera.Main!.OrthographicSize, 4);
        Assert.Equal((0f, 0f), AdSdk.Instance.BannerInsets());
    }

    [Fact]
    public void A_top_banner_pushes_the_game_down_against_the_bottom_edge()
    {
        using var b = new BannerGame();
        b.StartAds();
        b.AdMob.adConf!.bannerPosition = AdBannerPosition.Top;
        b.AdMob.RequestBanner();
        b.G.RunFor(1);

        Assert.True(b.AdMob.bannerView!.View is { Visible: true, AtTop: true });
        Assert.Equal((0f, 100f), AdSdk.Instance!.BannerInsets());
        var (bottom, top) = b.GameEdges();
        Assert.InRange(bottom, -0.5f, 0.5f);
        Assert.InRange(top, 1179.5f, 1180.5f);
    }
}
