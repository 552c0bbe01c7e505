/*
 * Checks how the UI root hands out its dialogs: one live instance per slot, and a new one after
 * the old has closed. Requests arrive as button taps, direct Show calls or the rewarded-video
 * broadcast, and the tests compare the slot's reference before and after. They also count live
 * components under the canvas, because a surplus dialog that no slot points to would escape a
 * reference check.
 */
using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class DialogFactoryTests
{
    private const string VideoComplete = AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE;
    private static int Coins => DataUser.Instance!.GetDataUser().coins;

    /// <summary>
    /// Components of destroyed dialogs are left out of the count.
    /// </summary>
    private static int LiveUnderCanvas<T>(GameFixture g) where T : Component =>
        g.Ui.canvas!.GameObject.GetComponentsInChildren<T>().Count(d => d.IsAlive());

    [Fact]
    public void Two_video_completions_while_the_gift_tip_is_open_give_5_coins_once_and_a_later_one_gives_again()
    {
        using var g = new GameFixture(startAtHome: true);
        var before = Coins;

        g.Engine.Events.Broadcast(VideoComplete);
        g.Settle();
        var gift = g.Ui.uiGetGiftAds;
        Assert.NotNull(gift);
        g.Engine.Events.Broadcast(VideoComplete);
        g.Settle();

        // Two broadcasts add 5, not 10, because the second finds the gift tip still open.
        Assert.Equal(before + 5, Coins);
        Assert.Same(gift, g.Ui.uiGetGiftAds);
        Assert.Equal(1, LiveUnderCanvas<UITipGetGift>(g));
        Assert.Equal("+5", gift.mTipsNum!.Content);

        // Dismissing the tip frees the slot, so the next broadcast pays again and the total
        // becomes 5 + 5 = 10 above the start.
        g.TapAndSettle(gift, "OKBtn");
        Assert.False(gift.IsAlive());
        g.Engine.Events.Broadcast(VideoComplete);
        g.Settle();
        Assert.Equal(before + 10, Coins);
        Assert.NotSame(gift, g.Ui.uiGetGiftAds);
        Assert.True(g.Ui.uiGetGiftAds!.IsShow());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // no new gift tip is made, the video tip still closes
    public void A_video_completion_closes_an_open_video_tip_without_animation(bool giftAlreadyOpen)
    {
        using var g = new GameFixture(startAtHome: true);
        if (giftAlreadyOpen)
        {
            g.Ui.ShowAdsGetGift();
            g.Settle();
        }
        // Read after the optional gift tip has opened, so coins from that step do not count
        // towards the result of the broadcast.
        var coins = Coins;
        g.Ui.ShowVideoOpen(null);
        g.Settle();
        var videoTip = g.Ui.uiVideoOpen;
        Assert.NotNull(videoTip);
        Assert.True(videoTip.IsShow());

        g.Engine.Events.Broadcast(VideoComplete);
        // A single frame is too short for a close animation, so a tip that is gone by now was
        // closed without one.
        g.Frames(1);

        Assert.False(videoTip.IsAlive());
        Assert.Equal(giftAlreadyOpen ? coins : coins + 5, Coins);
        Assert.Equal(1, LiveUnderCanvas<UITipGetGift>(g));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_options_and_pause_requests_share_one_slot(bool pauseFirst)
    {
        // Pause is requested from the game screen and options from home, so the starting screen
        // follows the case.
        using var g = new GameFixture(startAtHome: !pauseFirst);
        if (pauseFirst) g.TapAndSettle(g.Game, "PauseButton");
        else g.TapAndSettle(g.Ui.uiHome!, "OptionButton");
        var open = g.Ui.uiOption!;

        if (pauseFirst) g.Ui.ShowOption();
        else g.Ui.ShowPause();
        g.Settle();

        Assert.Same(open, g.Ui.uiOption);
        // The dialog keeps the mode it was opened with; the second request does not retitle it.
        Assert.Equal(pauseFirst ? "Pause" : "Options", open.mTitle!.Content);
        Assert.Equal(1, LiveUnderCanvas<UIOption>(g));
        Assert.Same(open, g.Ui.mCurrentTopDialog);
    }

    [Fact]
    public void After_its_dialog_has_closed_a_factory_method_makes_a_fresh_one()
    {
        using var g = new GameFixture(startAtHome: true);
        g.TapAndSettle(g.Ui.uiHome!, "OptionButton");
        var first = g.Ui.uiOption!;
        g.TapAndSettle(first, "Close");
        Assert.False(first.IsAlive());
        Assert.Same(g.Ui.uiHome, g.Ui.mCurrentTopDialog);

        g.TapAndSettle(g.Ui.uiHome!, "OptionButton");

        var second = g.Ui.uiOption;
        Assert.NotNull(second);
        // The slot may still refer to the closed dialog, so the factory has to test whether it is
        // alive, not merely whether it is set.
        Assert.NotSame(first, second);
        Assert.True(second.IsShow());
        Assert.Same(g.Ui.uiHome, second.floatParentDialog);
    }
}
