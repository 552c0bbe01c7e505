using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class TipTemplateTests
{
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
}
