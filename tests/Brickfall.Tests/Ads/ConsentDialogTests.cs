using Brickfall.Ads;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Tests.Ads;

public sealed class ConsentDialogTests
{
    [Theory]
    // gate answered, blocked, asks consent, dialog not shown before → dialog shown
    [InlineData(false, true, false, true, false)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, true, true, false, false)]
    public void The_consent_dialog_waits_for_the_gates_answer(bool answered, bool isDog, bool isTeu, bool firstShow, bool shown)
    {
        using var f = new AdsFixture();
        f.RegisterDialog<UIGDPRConfirmDialog>(AdLogicManager.GDPRDialogTemplate);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        f.Gate.isDog = isDog;
        f.Gate.isTeu = isTeu;
        f.Gate.isInit = answered;
        DataGDPRConfirm.Instance!.SetGDPRFirstShow(firstShow);

        AdLogicManager.Instance.ShowGDPRDialog(f.Canvas);
        f.Test.Frames(3);

        var dialogs = f.Shown<UIGDPRConfirmDialog>();
        Assert.Equal(shown ? 1 : 0, dialogs.Count);
        if (shown) Assert.Same(f.Canvas, dialogs[0].Transform.Parent);
    }
}
