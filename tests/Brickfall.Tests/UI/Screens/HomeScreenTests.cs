using Brickfall.Ads;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class HomeScreenTests
{
    [Theory]
    [InlineData(0, "No Checkpoint")]
    [InlineData(12, "Level 12 Checkpoint")]
    public void At_launch_the_home_screen_shows_the_stored_checkpoint(int checkpoint, string text)
    {
        using var g = new GameFixture(startAtHome: true);
        DataUser.Instance!.SetBestScore(checkpoint);
        DataUser.Instance.SetCheckPoint(checkpoint);

        g.Relaunch();

        Assert.True(g.Ui.uiHome!.IsShow());
        Assert.Equal(text, g.Ui.uiHome.mCheckpointText!.Content);
    }

    [Fact]
    public void The_coins_of_a_gift_show_on_the_home_screen_once_the_gift_tip_is_dismissed()
    {
        using var g = new GameFixture(startAtHome: true);
        DataUser.Instance!.AddCoins(3);
        g.Relaunch();
        Assert.Equal("3", g.Ui.uiHome!.mCoinsText!.Content);

        g.Engine.Events.Broadcast(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE);
        g.Settle();
        g.TapAndSettle(g.Ui.uiGetGiftAds!, "OKBtn");

        Assert.Equal(8, DataUser.Instance!.GetDataUser().coins);
        Assert.Equal("8", g.Ui.uiHome.mCoinsText.Content);
    }

    [Fact]
    public void The_home_coin_count_follows_a_payment_while_the_paying_dialog_is_still_open()
    {
        using var g = new GameFixture(startAtHome: true);
        Assert.Equal("0", g.Ui.uiHome!.mCoinsText!.Content);

        g.Engine.Events.Broadcast(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE);
        g.Settle();

        Assert.True(g.Ui.uiGetGiftAds!.IsShow());
        Assert.Equal("5", g.Ui.uiHome.mCoinsText.Content);
        DataUser.Instance!.ReduceCoins(2);
        Assert.Equal("3", g.Ui.uiHome.mCoinsText.Content);
    }

    [Fact]
    public void The_back_key_on_the_home_screen_offers_to_quit()
    {
        using var g = new GameFixture(startAtHome: true);

        g.BackKey();
        g.Settle();

        var quit = g.Ui.canvas!.GameObject.GetComponentsInChildren<UIQuitWindow>().Single();
        Assert.True(quit.IsShow());
        Assert.True(g.Ui.uiHome!.IsShow());
        Assert.Same(quit, g.Ui.mCurrentTopDialog);
    }
}
