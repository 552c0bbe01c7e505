/*
 * Tests the gift tip on a TipsFixture: the text that SetGiftText writes for a given amount, and
 * that the back key leaves the tip open while OK closes it.
 */
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class GiftTipTests
{
    [Theory]
    [InlineData(5, true, "+5", "Congratulations!\nGet Gift!")]
    [InlineData(12, true, "+12", "Congratulations!\nGet Gift!")]
    [InlineData(0, false, "+5", "You have already solved it.\nCome back tomorrow!")]
    public void The_gift_text_shows_the_amount_or_the_come_back_tomorrow_message(int gift, bool bulbShown, string amount, string message)
    {
        using var f = new TipsFixture();
        var tip = UIDialog.Create<UITipGetGift>(f.Canvas, "UITipGetGift")!;
        // Gives the label a known text. With a gift of 0 the row expects "+5" to remain, which
        // shows that only the bulb and the message change.
        tip.mTipsNum!.Content = "+5";

        tip.SetGiftText(gift);

        Assert.Equal(bulbShown, tip.mGiftBulb!.ActiveSelf);
        Assert.Equal(amount, tip.mTipsNum.Content);
        Assert.Equal(message, tip.mTipsDesc!.Content);
    }

    [Fact]
    public void The_back_key_leaves_the_gift_tip_open_and_OK_closes_it()
    {
        using var f = new TipsFixture();
        f.Root.ShowAdsGetGift();
        f.Settle();
        var tip = f.Root.uiGetGiftAds!;

        f.BackKey();
        Assert.True(tip.IsShow());

        f.Tap(tip, "OKBtn");
        Assert.False(tip.IsAlive());
    }
}
