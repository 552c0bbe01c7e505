/*
 * Covers how the consent dialog and the start of the ad networks wait for each other. The dialog
 * needs the gate's answer, and the networks need the player's answer whenever a dialog is still
 * due. DataGDPRConfirm holds the stored first-show flag and consent, which the tests set before
 * the step that reads them. Time is advanced through the fixture's engine, so the order of
 * InitAds, the gate's answer and ShowGDPRDialog decides each outcome.
 */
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
        // The flags are set one by one because the fixture's Answer would mark the gate as
        // answered. The dialog needs an answered gate, a first show still due, and at least one of
        // isDog and isTeu.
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

    /// <summary>
    /// Brings a first start to the point where the dialog is open: the gate answers before InitAds,
    /// and the home screen's call follows a second later. Two providers are online, so adapters
    /// would appear if the start did not wait.
    /// </summary>
    private static UIGDPRConfirmDialog StartUpDialog(AdsFixture f)
    {
        f.RegisterDialog<UIGDPRConfirmDialog>(AdLogicManager.GDPRDialogTemplate);
        f.Params(("ad_provider", "ironsrc=1;ironsrc=1"), ("ad_opts", "banner_on=1"));
        f.Answer(isDog: false, isTeu: true);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        f.Test.RunFor(1);
        AdLogicManager.Instance.ShowGDPRDialog(f.Canvas);
        f.Test.RunFor(1);
        return Assert.Single(f.Shown<UIGDPRConfirmDialog>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_first_start_no_network_starts_before_the_consent_answer_and_then_all_start_with_it(bool agree)
    {
        using var f = new AdsFixture();
        var dialog = StartUpDialog(f);
        // A minute is far longer than the configuration poll needs, so an empty list means the
        // start waits for the answer and not for time.
        f.Test.RunFor(60);
        Assert.False(f.Sdk.isAdInited);
        Assert.Empty(f.Sdk.adList);
        Assert.Null(f.Sdk.currentBanner);

        if (agree) dialog.ClickAgree();
        else dialog.ClickDisagree();
        // Leaves room for the first 0.1 s poll and for one frame per adapter.
        f.Test.RunFor(1);

        Assert.True(f.Sdk.isAdInited);
        Assert.Equal([agree, agree], f.Sdk.adList.Select(a => a.gdprAgreeState));
    }

    [Fact]
    public void A_changed_answer_reaches_the_running_networks_at_once()
    {
        using var f = new AdsFixture();
        // Marks the dialog as already shown, so that StartConfigured can create the adapters
        // without an answer.
        DataGDPRConfirm.Instance!.SetGDPRFirstShow(false);
        f.StartConfigured(("ad_provider", "ironsrc=1;ironsrc=1"));
        Assert.All(f.Sdk.adList, a => Assert.True(a.gdprAgreeState));
        f.RegisterDialog<UIGDPRConfirmDialog>("UIGDPRConfirmDialog");
        f.Root.ShowGDPRDialog();
        f.Test.RunFor(1);

        Assert.Single(f.Shown<UIGDPRConfirmDialog>()).ClickDisagree();

        // No frame runs after the click, so the new answer must be handed over within it.
        Assert.Equal([false, false], f.Sdk.adList.Select(a => a.gdprAgreeState));
    }

    [Theory]
    // consent dialog already answered in an earlier run, or the gate answering only after the home screen showed
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_a_consent_dialog_due_the_ads_start_as_soon_as_the_gate_allows(bool firstShow, bool homeShownFirst)
    {
        using var f = new AdsFixture();
        f.RegisterDialog<UIGDPRConfirmDialog>(AdLogicManager.GDPRDialogTemplate);
        DataGDPRConfirm.Instance!.SetGDPRFirstShow(firstShow);
        // The gate has not answered yet, so this call shows nothing. InitAds must then not wait
        // for a dialog that had its chance.
        if (homeShownFirst) AdLogicManager.Instance!.ShowGDPRDialog(f.Canvas);
        f.Answer(isDog: false, isTeu: true);

        AdLogicManager.Instance!.InitAds(f.Canvas);

        Assert.True(f.Sdk.isAdInited);
        Assert.Empty(f.Shown<UIGDPRConfirmDialog>());
    }
}
