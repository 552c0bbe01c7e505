using System.Numerics;
using Brickfall.Phone;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

public class GiftIconAndStoreTests
{
    [Fact]
    public void The_whole_way_by_taps_gift_icon_more_list_store_install_back_collect()
    {
        using var f = new PromoFixture();
        var gift = Gift(f, new Vector2(-282, 560), true);
        f.Frames(1);
        Assert.False(gift.uiGiftGo!.ActiveSelf);
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        Assert.True(gift.uiGiftGo.ActiveSelf);

        f.Tap(gift, "GiftBtn");
        var more = f.Root.uiMore!;
        Assert.True(more.IsShow());
        f.Tap(more.moreItemList[0], "Btn");
        var store = EmulatedStore.OpenPage!;
        Assert.Equal("Game com.a", ScreenTaps.FindNamed(store.Transform, "Title")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal(f.Catalogue.selfAdIconList[0].iconUrl, ScreenTaps.FindNamed(store.Transform, "Icon")!.GameObject.GetComponent<RawImage>()!.TexturePath);

        f.Tap(store, "InstallBtn");
        Assert.Equal("Installed", store.InstallLabel!.Content);
        Assert.Contains("com.a", File.ReadAllLines(EmulatedPhone.InstalledPackagesFilePath));
        f.Tap(store, "BackBtn");
        Assert.Null(EmulatedStore.OpenPage);
        Assert.True(more.moreItemList[0].mBtnCollect!.ActiveSelf);

        var coins = f.Coins;
        f.Tap(more.moreItemList[0], "Btn");
        Assert.Equal(coins + 5, f.Coins);
        Assert.Empty(more.moreItemList);
    }

    [Fact]
    public void The_store_page_pauses_the_game_and_coming_back_resumes_it()
    {
        using var f = new PromoFixture();
        var pauses = new List<bool>();
        f.Scope.Engine.ApplicationPaused += pauses.Add;
        Application.OpenURL("market://details?id=com.x&referrer=utm_source%3Dme%26utm_campaign%3Da.png%2Cquit");
        Assert.Contains("Phone store: opened com.x with referrer 'utm_source=me&utm_campaign=a.png,quit'", f.Log);
        Assert.Equal(new[] { true }, pauses);
        EmulatedStore.Back();
        Assert.Equal(new[] { true, false }, pauses);
        Application.OpenURL("https://www.example.com/");
        Assert.Equal(new[] { "https://www.example.com/" }, f.Urls.Opened);
    }

    [Fact]
    public void The_back_key_leaves_the_store_page_and_the_game_under_it_does_not_see_the_key()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        var more = f.OpenMore();
        var pauses = new List<bool>();
        f.Scope.Engine.ApplicationPaused += pauses.Add;
        f.Tap(more.moreItemList[0], "Btn");
        Assert.NotNull(EmulatedStore.OpenPage);
        Assert.True(f.Scope.Engine.IsGameHeld);

        f.Input.KeyDown(Key.Escape);
        f.Frames(2);
        Assert.Null(EmulatedStore.OpenPage);
        Assert.False(f.Scope.Engine.IsGameHeld);
        Assert.Equal(new[] { true, false }, pauses);
        f.RunFor(0.6);
        // The More list took no part in that key press: it is still open with its item.
        Assert.True(more.IsAlive() && more.IsShow());
        Assert.Single(more.moreItemList);
    }

    [Fact]
    public void The_gift_icon_for_promotions_hides_for_good_once_no_icon_qualifies_after_a_click()
    {
        using var f = new PromoFixture();
        var gift = Gift(f, new Vector2(-282, 560), false);
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        Assert.True(gift.uiGiftGo!.ActiveSelf);
        Assert.Equal(f.Catalogue.selfAdIconList[0].iconUrl, gift.uiGift!.TexturePath);

        f.ReadCatalogue("{\"show\":\"true\",\"icon\":[],\"app\":[]}", withPictures: false);
        f.Tap(gift, "GiftBtn");
        // The icon's app has left the catalogue, so the tap has nothing to promote.
        Assert.Empty(f.Scope.Engine.FindObjectsOfType<SelfAdInterstitial>());
        f.Frames(5);
        Assert.False(gift.uiGiftGo.ActiveSelf);
        Assert.True(gift.hasShow);
    }

    [Fact]
    public void The_gift_icon_for_promotions_promotes_only_games_the_player_has_not_installed()
    {
        using var f = new PromoFixture("com.a");
        var gift = Gift(f, new Vector2(-282, 560), false);
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        var b = f.Catalogue.selfAdIconList.Single(i => i.id == "com.b");
        // Every pick, however the draw falls, is the game not yet installed.
        for (var i = 0; i < 20; i++)
        {
            Assert.True(gift.uiGiftGo!.ActiveSelf);
            Assert.Equal(b.iconUrl, gift.uiGift!.TexturePath);
            gift.UpdateGiftIcon();
        }
    }

    [Fact]
    public void The_gift_icon_for_promotions_stays_hidden_when_every_game_is_installed_or_collected()
    {
        using var f = new PromoFixture("com.a");
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        f.Board.SetRewardGot("com.b");
        var gift = Gift(f, new Vector2(-282, 560), false);
        f.Frames(3);

        Assert.False(gift.uiGiftGo!.ActiveSelf);
        Assert.False(gift.hasShow);
    }

    [Fact]
    public void The_gift_icon_for_the_more_list_shows_when_the_board_is_ready_without_any_picture()
    {
        using var f = new PromoFixture();
        var gift = Gift(f, new Vector2(-282, 560), true);
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"), withPictures: false);
        Assert.True(gift.uiGiftGo!.ActiveSelf);
        Assert.Null(gift.uiGift!.TexturePath);

        var promo = Gift(f, new Vector2(282, 560), false);
        f.Frames(3);
        Assert.False(promo.uiGiftGo!.ActiveSelf);
        Assert.False(promo.hasShow);
    }

    [Fact]
    public void The_home_screen_has_a_gift_icon_for_the_more_list_and_one_that_shows_a_promotion()
    {
        using var f = new PromoFixture();
        using (f.Scope.Engine.BeginBuild()) HomeScreenBuilder.Build(f.Canvas);
        var icons = f.Scope.Engine.FindObjectsOfType<UIGiftIcon>().OrderBy(g => g.Transform.Position.X).ToArray();
        Assert.Equal(new[] { true, false }, icons.Select(g => g.showMoreDialog));
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        f.Frames(2);
        var promo = icons[1];
        Assert.True(promo.uiGiftGo!.ActiveSelf);
        Assert.Equal(f.Catalogue.selfAdIconList[0].iconUrl, promo.uiGift!.TexturePath);

        f.Tap(promo, "GiftBtn");
        var shown = Assert.Single(f.Scope.Engine.FindObjectsOfType<SelfAdInterstitial>());
        Assert.Equal(f.Catalogue.selfAdUnitList[0].assetsPortrait[0].assetUrl, shown.uiAdImage!.TexturePath);
        Assert.True(shown.IsShow());
    }

    // Built the way the scene builds it: the icon's creation hooks run once it is wired.
    private static UIGiftIcon Gift(PromoFixture f, Vector2 at, bool showMoreDialog)
    {
        using (f.Scope.Engine.BeginBuild()) return GiftIconBuilder.Build(f.Canvas, at, showMoreDialog);
    }
}
