/*
 * Plays rewarded videos through the whole game and checks what the player gets for watching to the
 * end or closing early. The helpers start the game, point the ad networks at a local server and,
 * for the continue tests, lose a game on a known board. Each test then opens the video from a
 * button, lets part or all of its 2 s run, taps the close button and compares board, dialogs and
 * coins with the state before.
 */
using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Phone.AdNetworks;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The continue dialog's video through the whole game: the sandbox AdMob video, served by the real ad server.</summary>
public sealed class ContinueVideoScreenTests
{
    /// <summary>
    /// One board row of seven cells. BricksInRow finds 3 bricks in an untouched row, as many as
    /// there are 1s here, and the tests use that number to tell a kept row from a cleared one.
    /// </summary>
    private static readonly int[] Mixed = [1, 0, 2, 1, 5, 0, 1];

    /// <summary>The game on the phone with AdMob's video switched on online and loaded, then lost at row 1 with five crafted rows.</summary>
    private static (GameFixture Game, AdServer Server) LostGameWithVideo()
    {
        var (g, server) = HomeWithVideo();
        g.Tap(g.Ui.uiHome!, "PlayButton");
        g.WaitUntilResting();
        g.LayRows(200, Mixed, Mixed, Mixed, Mixed, Mixed);
        g.Game.GameOver(1);
        g.Settle();
        Assert.True(g.Ui.uiContinue!.IsShow());
        return (g, server);
    }

    /// <summary>The home screen on the phone with AdMob's video switched on online and loaded.</summary>
    private static (GameFixture Game, AdServer Server) HomeWithVideo()
    {
        var g = new GameFixture(startAtHome: true);
        // The game comes first because the server keeps its creatives in the game's data folder.
        var server = new AdServer(g.Scope.DataPath);
        g.Engine.TransferWaitDeadline = TimeSpan.FromSeconds(10);
        // The length is set before the ads start, so the first video loaded already lasts 2 s.
        server.Network("admob", videoSeconds: 2);
        GameAds.Start(("ad_provider", "admob=1"), ("ad_opts", "rewardedvideo_on=1"), ("admob_ids", "admob_v=unit-v"), ("video_opts", "admob_v=5"));
        g.RunFor(1);
        // Stops here if no video has loaded, before a test could mistake that for a missing
        // reward.
        Assert.True(AdSdk.Instance!.canWatchVideo());
        return (g, server);
    }

    [Fact]
    public void A_free_coins_video_closed_early_turns_its_tip_into_a_no_reward_notice()
    {
        var (g, server) = HomeWithVideo();
        using var _ = g;
        // Disposal runs in reverse order, so the server goes before the game whose data folder it
        // uses.
        using var __ = server;
        var coins = DataUser.Instance!.GetDataUser().coins;
        g.Tap(g.Ui.uiHome!, "VideoButton");
        g.Settle();
        var tip = g.Ui.uiVideoOpen!;
        Assert.True(g.RunUntil(() => AdSandbox.OpenFullScreenAd is not null, 2));
        // Half a second of a 2 s video leaves it incomplete when the close button is tapped.
        g.RunFor(0.5);

        TapAdClose(g);
        g.RunFor(1);

        Assert.True(tip.IsShow());
        Assert.Equal(Brickfall.UI.UITipVideoOpen.NoRewardTitle, tip.mTitle!.Content);
        Assert.Equal(Brickfall.UI.UITipVideoOpen.NoRewardText, tip.mMessage!.Content);
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
    }

    private static int BricksInRow(GameFixture g, int row) => g.Live<NewBrick>().Count(b => b.mRow == row);

    private static void TapAdClose(GameFixture g)
    {
        // Finds the button's place on screen through the camera and taps there, so the close goes
        // through normal input; the frames afterwards let the events arrive.
        var ad = AdSandbox.OpenFullScreenAd!;
        var screen = Camera.Main!.WorldToScreenPoint(ad.CloseButton.Transform.Position);
        g.Input.Tap(screen.X, screen.Y);
        g.Frames(3);
    }

    [Fact]
    public void A_continue_video_watched_to_its_end_clears_three_rows_and_play_resumes()
    {
        var (g, server) = LostGameWithVideo();
        using var _ = g;
        using var __ = server;
        var coins = DataUser.Instance!.GetDataUser().coins;

        g.TapAndSettle(g.Ui.uiContinue!, "ContinueVideo");
        var ad = AdSandbox.OpenFullScreenAd;
        Assert.NotNull(ad);
        Assert.Equal(AdKind.RewardedVideo, ad.Kind);
        Assert.True(g.Engine.IsGameHeld);
        g.RunFor(2.2);
        Assert.True(ad.Completed);
        // The video has completed, but its reward waits for the close: row 1 still has its bricks.
        Assert.Equal(3, BricksInRow(g, 1));

        TapAdClose(g);
        g.Settle();

        Assert.Null(AdSandbox.OpenFullScreenAd);
        // The game was lost at row 1, so rows 1 to 3 are cleared, while rows 0 and 4 keep their 3
        // bricks.
        for (var row = 0; row < 5; row++)
            Assert.Equal(row is >= 1 and <= 3 ? 0 : 3, BricksInRow(g, row));
        Assert.False(g.Ui.uiContinue.IsAlive());
        Assert.False(g.Ui.uiVideoOpen.IsAlive());
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
        Assert.Equal(1, AdSdk.Instance!.PopVideoTimes);
    }

    [Fact]
    public void A_continue_video_closed_early_pays_nothing_and_leaves_the_game_over_as_it_was()
    {
        var (g, server) = LostGameWithVideo();
        using var _ = g;
        using var __ = server;
        var coins = DataUser.Instance!.GetDataUser().coins;
        // Copies the rows, since comparing the live lists with themselves later would hide any
        // change.
        var rows = g.Board.mBoardList.Select(r => r.ToArray()).ToArray();

        g.TapAndSettle(g.Ui.uiContinue!, "ContinueVideo");
        Assert.NotNull(AdSandbox.OpenFullScreenAd);
        g.RunFor(0.5);
        TapAdClose(g);
        // Three seconds leave time for a late reward to show up before the board is compared.
        g.RunFor(3);

        Assert.Null(AdSandbox.OpenFullScreenAd);
        Assert.False(g.Engine.IsGameHeld);
        for (var row = 1; row <= 3; row++) Assert.Equal(3, BricksInRow(g, row));
        Assert.Equal(rows, g.Board.mBoardList.Select(r => r.ToArray()).ToArray());
        Assert.Equal(1, g.Game.gameOverFloorIndex);
        Assert.True(g.Ui.uiContinue!.IsAlive());
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
        // The hook waits for a video that completes; the next video started replaces it.
        Assert.NotNull(AdSdk.Instance!.rewardedVideoFinishCallback);
    }
}
