using System.Numerics;
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

public class PromotionViewTests
{
    private const string CreateOne = "uiInterstitial == null create one!";

    [Fact]
    public void Two_interstitials_in_a_row_each_get_a_fresh_dialog_with_the_picture_and_never_the_tag_badge()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var own = Own();

        own.ShowInterstitial();
        f.RunFor(0.6);
        var first = Single<SelfAdInterstitial>(f);
        Assert.True(first.IsShow());
        Assert.Equal(f.Catalogue.selfAdUnitList[0].assetsPortrait[0].assetUrl, first.uiAdImage!.TexturePath);
        Assert.True(first.uiAdImage.GameObject.ActiveSelf);
        Assert.True(first.uiCloseBtn!.GameObject.ActiveSelf);
        Assert.False(first.uiAdTag!.GameObject.ActiveSelf);

        f.Tap(first, "CloseBtn");
        Assert.False(first.IsAlive());

        own.ShowInterstitial();
        f.RunFor(0.6);
        var second = Single<SelfAdInterstitial>(f);
        Assert.NotSame(first, second);
        Assert.True(second.IsShow());
        Assert.False(second.uiAdTag!.GameObject.ActiveSelf);
        Assert.Equal(2, f.Log.Count(l => l == CreateOne));
        Assert.Equal(2, f.Log.Count(l => l == "SelfAdWrapper ShowInterstitial"));
        Assert.Equal(2, f.Log.Count(l => l == "SetAd adUnit = com.a-pic.png"));
    }

    [Fact]
    public void Without_a_promotion_the_interstitial_stays_made_and_hidden_takes_no_taps_and_the_next_call_reuses_it()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"), withPictures: false);
        var own = Own();
        Assert.False(own.IsInterstitalLoaded());

        own.ShowInterstitial();
        f.RunFor(0.6);
        Assert.Contains("adUnit == null!!!!", f.Log);
        var idle = Single<SelfAdInterstitial>(f);
        Assert.False(idle.IsRevealed);
        var group = idle.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        Assert.True(own.IsInterstitalLoaded());
        own.ShowInterstitial();
        f.RunFor(0.6);
        Assert.Same(idle, Single<SelfAdInterstitial>(f));
        Assert.True(idle.IsRevealed);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(1, f.Log.Count(l => l == CreateOne));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_picture_opens_the_install_link_in_the_store_and_the_dialog_stays(bool quit)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var dialog = Open(f, quit);

        f.Tap(dialog, "AdImage");
        var placement = quit ? "quit" : "interstitial";
        Assert.Contains($"Phone store: opened com.a with referrer 'utm_source={Application.Identifier}&utm_campaign=com.a-pic.png,{placement}'", f.Log);
        Assert.NotNull(EmulatedStore.OpenPage);
        EmulatedStore.Back();
        f.RunFor(0.6);
        Assert.True(dialog.IsShow());
        Assert.False(dialog.IsClosing);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_picture_that_fails_to_load_is_logged_and_the_dialog_shows_anyway(bool quit, bool deleted)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var cached = f.Catalogue.selfAdUnitList[0].assetsPortrait[0].assetUrl;
        if (deleted) File.Delete(cached);
        else File.WriteAllText(cached, "<html>not a picture</html>");

        var dialog = Open(f, quit);

        Assert.True(dialog.IsShow());
        Assert.True(dialog.IsRevealed);
        Assert.Null(dialog.uiAdImage!.TexturePath);
        var error = Assert.Single(f.Log, l => l.StartsWith("OnSetTexture www.error = ", StringComparison.Ordinal));
        Assert.Contains(cached, error);
        if (dialog is SelfAdQuitDialog q) Assert.True(q.uiChild!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "CloseBtn")]
    [InlineData(true, "CloseBtn")]
    [InlineData(true, "MoreBtn")]
    [InlineData(true, "ExitBtn")]
    public void The_banner_is_not_wanted_while_a_promotion_is_open_and_asked_for_again_when_it_closes(bool quit, string button)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var sdk = AdSdk.Instance!;
        Assert.True(sdk.showBanner);

        var dialog = Open(f, quit);
        Assert.False(sdk.showBanner);

        f.Tap(dialog, button);
        Assert.False(dialog.IsAlive());
        Assert.True(sdk.showBanner);
    }

    [Fact]
    public void The_quit_dialogs_close_button_lies_inside_its_card_and_off_the_title()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var dialog = (SelfAdQuitDialog)Open(f, quit: true);
        var card = (RectTransform)dialog.uiChild!.Transform;
        var close = (RectTransform)dialog.uiCloseBtn!.Transform;
        var title = ScreenTaps.FindNamed(card, "Title") as RectTransform;

        // In the card's own frame, where the sizes are laid out.
        var half = card.Size / 2;
        var closeMin = close.AnchoredPosition - close.Size / 2;
        var closeMax = close.AnchoredPosition + close.Size / 2;
        Assert.True(closeMin.X >= -half.X && closeMin.Y >= -half.Y && closeMax.X <= half.X && closeMax.Y <= half.Y,
            $"close button {closeMin}–{closeMax} is not inside the card ±{half}");
        var text = Assert.IsType<Text>(title?.GetComponent<Text>());
        // DejaVu Sans Bold's glyphs average well under 0.6 em, so the title's ink lies within this half width.
        var titleHalfWidth = text.Content.Length * text.FontSize * 0.3f;
        Assert.True(closeMin.X > title!.AnchoredPosition.X + titleHalfWidth, "the close button covers the title");
    }

    [Theory]
    [InlineData("CloseBtn", 0)]
    [InlineData("MoreBtn", 0)]
    [InlineData("ExitBtn", 1)]
    public void The_quit_dialog_stays_in_the_game_on_close_and_more_and_closes_before_going_to_the_background_on_exit(string button, int movedToBack)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var dialog = (SelfAdQuitDialog)Open(f, quit: true);
        var closingWhenMoved = new List<bool>();
        void Moved() => closingWhenMoved.Add(dialog.IsClosing);
        EmulatedPhone.MoveTaskToBack += Moved;
        try
        {
            f.Tap(dialog, button);
        }
        finally
        {
            EmulatedPhone.MoveTaskToBack -= Moved;
        }

        Assert.False(dialog.IsAlive());
        Assert.Equal(movedToBack, EmulatedPhone.MoveTaskToBackCount);
        Assert.All(closingWhenMoved, Assert.True);
        Assert.Equal(movedToBack, closingWhenMoved.Count);
        Assert.True(f.Root.IsAlive());
        Assert.False(AdSdk.Instance!.IsShowingQuitDialog());
    }

    [Theory]
    // catalogue served with pictures, gate blocked → the promotion quit dialog, else the plain quit window
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Quit_shows_the_promotion_quit_dialog_when_a_promotion_is_ready_and_the_plain_window_otherwise(bool pictures, bool blocked, bool promotion)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"), pictures);
        WatchDog.Instance!.isDog = blocked;
        var sdk = AdSdk.Instance!;

        sdk.ShowQuit();
        f.RunFor(0.6);

        var promos = Shown<SelfAdQuitDialog>(f);
        var plain = Shown<UIQuitWindow>(f);
        Assert.Equal(promotion ? 1 : 0, promos.Count);
        Assert.Equal(promotion ? 0 : 1, plain.Count);
        Assert.Equal(promotion, sdk.IsShowingQuitDialog());
        if (promotion)
        {
            Assert.Same(promos[0], sdk.uiQuitDialog);
            Assert.Same(f.Canvas, promos[0].Transform.Parent);
            Assert.Equal("com.a-pic.png", promos[0].adUnit!.assetName);
        }
    }

    [Fact]
    public void The_gift_icons_promotion_shows_the_icons_app_with_the_icon_in_the_referrer()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        var icon = f.Catalogue.selfAdIconList.Single(i => i.id == "com.b");

        AdSdk.Instance!.ShowSelfAd(icon);
        f.RunFor(0.6);

        var shown = Single<SelfAdInterstitial>(f);
        Assert.True(shown.IsShow());
        Assert.Equal("com.b-pic.png", shown.adUnit!.assetName);
        Assert.EndsWith("utm_campaign%3Dcom.b-pic.png%2Ccom.b.png", shown.adUnit.url);
    }

    [Fact]
    public void A_blocked_gate_shows_no_promotion_for_the_gift_icon()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        WatchDog.Instance!.isDog = true;

        AdSdk.Instance!.ShowSelfAd(f.Catalogue.selfAdIconList[0]);
        f.RunFor(0.6);

        Assert.Empty(f.Scope.Engine.FindObjectsOfType<SelfAdInterstitial>());
    }

    private static SelfAdWrapper Own() => AdSdk.Instance!.adList.OfType<SelfAdWrapper>().Single();

    private static SelfAdDialog Open(PromoFixture f, bool quit)
    {
        if (quit) AdSdk.Instance!.ShowQuit();
        else Own().ShowInterstitial();
        f.RunFor(0.6);
        return quit ? Single<SelfAdQuitDialog>(f) : Single<SelfAdInterstitial>(f);
    }

    private static T Single<T>(PromoFixture f) where T : Component =>
        Assert.Single(f.Scope.Engine.FindObjectsOfType<T>(), d => d.IsAlive());

    private static List<T> Shown<T>(PromoFixture f) where T : UIDialog =>
        f.Scope.Engine.FindObjectsOfType<T>().Where(d => d.IsShow()).ToList();
}
