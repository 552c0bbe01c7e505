/*
 * Checks how ads lie over the game: who receives a tap, what is drawn on top, and what the game
 * beneath notices. The sandbox's full-screen button and GameProbe act as witnesses, counting taps,
 * frames and pause notices. Drawing order is read from a DrawList filled by SceneDrawer, where a
 * later item covers an earlier one. Ads are loaded first and given time to arrive before they are
 * shown or inspected.
 */
using System.Numerics;
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Runtime;

namespace Brickfall.Tests.Phone.AdNetworks;

public class AdOverlayTests
{
    [Fact]
    public void Taps_under_a_full_screen_ad_reach_only_the_ad_and_the_game_is_held_and_told_it_went_to_the_background()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything();
        var video = AdUnitProbe.Create("admob video");
        video.Load();
        s.RunFor(1);
        // Proves that this spot reaches the game's button, so an unchanged count later can only be
        // due to the ad.
        s.TapAt(new Vector2(100, 300));
        Assert.Equal(1, s.GameTaps);

        video.Show();
        s.Frames(3);
        Assert.NotNull(s.Ad);
        Assert.Equal([true], s.Game.Pauses);
        // Taken once the ad is up. Both values must stay exactly equal over the next three
        // seconds, while the ad's own Elapsed goes on past 3.
        var updates = s.Game.Updates;
        var gameTime = s.Test.Engine.GameTime;

        s.TapAt(new Vector2(100, 300));
        s.Test.Input.Drag(new Vector2(360, 200), new Vector2(200, 700));
        s.RunFor(3);
        Assert.Equal(1, s.GameTaps);
        Assert.Equal(updates, s.Game.Updates);
        Assert.Equal(gameTime, s.Test.Engine.GameTime);
        Assert.True(s.Ad!.Elapsed > 3);

        s.TapClose();
        // The game gets one notice when the ad opens and one when it closes, with no repeats in
        // between.
        Assert.Equal([true, false], s.Game.Pauses);
        Assert.True(s.Game.Updates > updates);
        s.TapAt(new Vector2(100, 300));
        Assert.Equal(2, s.GameTaps);
    }

    [Theory]
    [InlineData(AdPosition.Top)]
    [InlineData(AdPosition.Bottom)]
    public void A_banner_has_the_standard_size_at_its_edge_and_is_drawn_over_the_game(AdPosition position)
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything();
        var banner = new BannerView("unit", AdSize.Banner, position);
        banner.LoadAd(new AdRequest.Builder().Build());
        // Two frames are far less than the default latency of 0.5 s, so the banner must still be
        // invisible.
        s.Frames(2);
        Assert.False(banner.View.Visible);
        s.RunFor(1);
        Assert.True(banner.View.Visible);

        var list = new DrawList();
        SceneDrawer.Collect(s.Test.Engine, list);
        // The last texture in the list is the topmost picture.
        var creative = list.Items.ToArray().Last(c => c.Kind == DrawKind.Texture);
        Assert.Equal(SampleAdFills.Picture("admob", AdKind.Banner), creative.TexturePath);
        // A banner 100 high that touches the top edge has its centre at 50; at the bottom edge the
        // centre is 1280 - 50 = 1230.
        AssertNear(new Vector2(640, 100), creative.Size);
        // Draw-list y runs down from the top of the 720×1280 screen.
        AssertNear(new Vector2(360, position == AdPosition.Top ? 50 : 1230), creative.Center);
        // The camera's background comes first, then the game's full-screen button, then the banner.
        var items = list.Items.ToArray();
        // The limits sit just under 720 and 1280 so that rounding cannot hide a full-screen
        // rectangle. The index must be at least 1, since the background precedes it, and lower
        // than the banner's.
        var gameButton = Array.FindLastIndex(items, c => c.Kind == DrawKind.Rect && c.Size.X > 719 && c.Size.Y > 1279);
        Assert.InRange(gameButton, 1, Array.FindLastIndex(items, c => c.Kind == DrawKind.Texture) - 1);

        // A tap on the banner is the banner's; beside it the game's.
        s.TapAt(new Vector2(360, position == AdPosition.Top ? 1230 : 50));
        // Tap positions count y up from the bottom, unlike the draw list, so the top banner with
        // its centre at 50 is tapped at 1230.
        Assert.Equal(0, s.GameTaps);
        s.TapAt(new Vector2(360, 640));
        Assert.Equal(1, s.GameTaps);
    }

    [Fact]
    public void A_bannerAthidden_before_it_loads_stays_hidden_until_shown_and_a_destroyed_one_reports_nothing()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything();
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        var loads = 0;
        banner.OnAdLoaded += (_, _) => loads++;
        // Hiding before the load must outlast it: the load is still reported, but only Show makes
        // the banner visible.
        banner.Hide();
        banner.LoadAd(new AdRequest.Builder().Build());
        s.RunFor(1);
        Assert.Equal(1, loads);
        Assert.False(banner.View.Visible);
        banner.Show();
        Assert.True(banner.View.Visible);

        // Starts a second load and destroys the banner while it is in flight. The count staying at
        // 1 shows that the pending answer is dropped.
        banner.LoadAd(new AdRequest.Builder().Build());
        // Kept in a local so that the view can still be examined after Destroy.
        var view = banner.View;
        banner.Destroy();
        s.RunFor(1);
        Assert.Equal(1, loads);
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void The_ads_stay_over_the_game_when_it_loads_another_scene()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything();
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        s.RunFor(1);
        // The new scene brings its own camera and a full-screen image, so the banner has something
        // fresh that could cover it.
        s.Test.Engine.SceneManager.Register("Next", () =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            new GameObject("Later", rect: true).AddComponent<Canvas>().GameObject.AddComponent<Image>();
        });
        s.Test.Engine.SceneManager.LoadSceneNow("Next");
        s.Frames(2);

        Assert.True(banner.View.Visible);
        var list = new DrawList();
        SceneDrawer.Collect(s.Test.Engine, list);
        var items = list.Items.ToArray();
        var bannerAt = Array.FindLastIndex(items, c => c.Kind == DrawKind.Texture);
        Assert.Equal(SampleAdFills.Picture("admob", AdKind.Banner), items[bannerAt].TexturePath);
        // The new scene's full-screen picture lies beneath the banner.
        Assert.InRange(Array.FindLastIndex(items, c => c.Kind == DrawKind.Rect && c.Size.X > 719 && c.Size.Y > 1279), 1, bannerAt - 1);
    }

    /// <summary>
    /// Allows a distance of 0.01 for float rounding in the layout.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
