/*
 * Checks the tip templates as a group: each yields the right dialog type with its two show
 * animations, becomes the top dialog and obeys its own back-key rule. A last test measures how
 * dark the backdrop of the no-coins tip is.
 */
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class TipTemplateTests
{
    /// <summary>
    /// The gift tip and the consent dialog are the two that stay open on the back key; they have to
    /// be closed by their buttons.
    /// </summary>
    [Theory]
    [InlineData("UITipGetGift", typeof(UITipGetGift), false)]
    [InlineData("UITipNoStars", typeof(UITipNoStars), true)]
    [InlineData("UITipPropsGuide", typeof(UITipPropsGuide), true)]
    [InlineData("UITipGuide", typeof(UITipGuide), true)]
    [InlineData("UITipRate", typeof(UITipRate), true)]
    [InlineData("UITipVideoOpen", typeof(UITipVideoOpen), true)]
    [InlineData("UITipVideoUnavailable", typeof(UITipVideoUnavailable), true)]
    [InlineData("UIQuitWindow", typeof(UIQuitWindow), true)]
    [InlineData("UIGDPRConfirmDialog", typeof(UIGDPRConfirmDialog), false)]
    [InlineData("UIMore", typeof(UIMore), true)]
    public void Each_template_carries_its_dialog_with_the_show_animations_and_follows_its_back_key_rule(string template, Type type, bool backKeyCloses)
    {
        using var f = new TipsFixture();
        var dialog = f.Open<UIFloatDialog>(template);

        Assert.IsType(type, dialog);
        Assert.Equal(2, dialog.anims!.Count(a => a is not null));
        Assert.Same(dialog, f.Root.mCurrentTopDialog);

        f.BackKey();

        Assert.Equal(backKeyCloses, !dialog.IsAlive());
    }

    [Fact]
    public void The_no_coins_tip_darkens_the_continue_dialog_beneath_it_to_almost_nothing()
    {
        using var f = new TipsFixture();
        // The share of light that passes is 1 minus the alpha, so at most 0.15 means an alpha of
        // at least 0.85.
        var tipDim = f.Open<UIFloatDialog>("UITipNoStars").GetComponent<Image>()!.Color.A;

        // The continue card lies above its own backdrop, so only this one stands between it and the eye.
        Assert.InRange(1 - tipDim, 0f, 0.15f);
    }
}
