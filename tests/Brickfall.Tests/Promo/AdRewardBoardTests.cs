/*
 * Drives the reward board and its More list through PromoFixture: a test feeds a catalogue, lets
 * frames run, then reads the records in adRewardSave, the JSON kept in PlayerPrefs under SaveName,
 * and the items of the list. A record has state 1 before the install, 2 once the app is installed
 * and 3 after its reward is collected. The catalogue has to be read before the list is opened, and
 * the tests leave the store page and run a frame before they look at an install's effect. Relaunch
 * followed by a second read of the catalogue shows what the save carried over.
 */
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

public class AdRewardBoardTests
{
    [Fact]
    public void A_first_catalogue_is_saved_in_order_and_a_new_app_goes_in_front()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b", "com.c"));
        Assert.Equal(new[] { "com.a", "com.b", "com.c" }, f.Board.adRewardSave!.Select(r => r.appId));
        var me = Application.Identifier;
        // Compares the raw JSON, so a change of field names or field order, which would make older
        // saves differ, fails here. The text stops at the icon value, a path that is not pinned.
        Assert.StartsWith("[{\"appId\":\"com.a\",\"state\":1,\"version\":\"1.0\",\"title\":\"Game com.a\",\"desc\":\"About com.a\","
            + $"\"url\":\"market://details?id=com.a&utm_source={me}&utm_campaign=more\",\"icon\":\"", PlayerPrefs.GetString(AdRewardBoard.SaveName));
        // The end of the text belongs to the last record, com.c, while the start above belongs to
        // com.a.
        Assert.EndsWith("\",\"reward\":5}]", PlayerPrefs.GetString(AdRewardBoard.SaveName));

        f.Relaunch();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b", "com.c", "com.d"));
        // The three saved records keep their order, and com.d, the one id the save lacks, goes
        // before them although the catalogue names it last.
        Assert.Equal(new[] { "com.d", "com.a", "com.b", "com.c" }, f.Board.adRewardSave!.Select(r => r.appId));
        Assert.True(f.Board.inited);
    }

    [Fact]
    public void An_icon_that_arrives_while_the_board_makes_its_record_is_kept_in_the_record()
    {
        using var f = new PromoFixture();
        // The icon com.a needs is the second entry, which ends in the app's id; the first entry
        // names no app.
        const string catalogue = "{\"show\":\"true\",\"icon\":[\"first.png\",\"com.a.png,1,com.a\"],\"app\":[{\"portrait_pic\":[\"a.png\"],"
            + "\"url\":\"market://details?id=com.a\",\"priority\":1,\"id\":\"com.a\",\"title\":\"A\",\"desc\":\"d\",\"reward\":5}]}";
        f.Fetcher.Texts[PromoFixture.ConfUrl] = catalogue;
        f.ServePictures(catalogue);
        // Done by hand instead of through ReadCatalogue so that the test chooses when pictures
        // arrive. DeliverAll hands over the catalogue text and whatever the callbacks queue at
        // once; a request made in a later frame waits for the next DeliverAll.
        f.Catalogue.Init(PromoFixture.ConfUrl, PromoFixture.IconBase, PromoFixture.PicBase);
        f.Fetcher.DeliverAll();
        // Stops at the frame that logs the line, because running on would pass the moment under
        // test; the limit of 50 keeps a missing line from looping forever.
        for (var i = 0; i < 50 && !f.Log.Contains("InitAds allAds: 1"); i++) f.Frames(1);
        // The board has looked for the app's icon and waits a physics step before it makes the record.
        Assert.Null(f.Board.adRewardSave!.Find(r => r.appId == "com.a"));
        // The picture lands between the board's lookup and the making of the record, so a record
        // built from the earlier lookup would lack the path compared below.
        f.Fetcher.DeliverAll();
        f.RunFor(0.5);
        var icon = f.Catalogue.GetRandomIcon("com.a", false)!;
        Assert.Equal(icon.iconUrl, Assert.Single(f.Board.adRewardSave!).icon);
    }

    [Fact]
    public void An_app_installed_before_the_first_run_is_saved_installed_and_shows_collect_at_once()
    {
        using var f = new PromoFixture("com.b");
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        // States follow catalogue order: com.a is not installed and gets 1, com.b was given to the
        // fixture as installed and gets 2.
        Assert.Equal(new[] { 1, 2 }, f.Board.adRewardSave!.Select(r => r.state));
        var more = f.OpenMore();
        Assert.Equal(new[] { true, false }, more.moreItemList.Select(i => i.mBtnDownload!.ActiveSelf));
        Assert.Equal(new[] { false, true }, more.moreItemList.Select(i => i.mBtnCollect!.ActiveSelf));
    }

    [Fact]
    public void An_unreadable_saved_board_is_kept_aside_and_the_board_starts_from_the_catalogue()
    {
        using var f = new PromoFixture();
        // JSON cut off in the middle makes the load fail; the same text must then be found under
        // the ".corrupt" key.
        PlayerPrefs.SetString(AdRewardBoard.SaveName, "[{\"appId\":");
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        Assert.Equal("[{\"appId\":", PlayerPrefs.GetString(AdRewardBoard.SaveName + ".corrupt"));
        Assert.Contains(f.Log, l => l.StartsWith("AdRewardBoard load data exp: ", StringComparison.Ordinal));
        Assert.Equal("com.a", Assert.Single(f.Board.adRewardSave!).appId);
    }

    [Fact]
    public void Install_resume_collect_pays_once_and_the_coins_and_state_3_go_out_in_one_save()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        var more = f.OpenMore();
        f.Tap(more.moreItemList[0], "Btn");
        Assert.Equal("com.a", EmulatedStore.OpenPage!.PackageId);
        Assert.Contains($"Phone store: opened com.a with referrer 'utm_source={Application.Identifier}&utm_campaign=more'", f.Log);
        EmulatedStore.Install();
        EmulatedStore.Back();
        f.Frames(1);
        Assert.Contains("UIMore OnResume", f.Log);
        Assert.Equal(2, f.Board.adRewardSave![0].state);
        Assert.True(more.moreItemList[0].mBtnCollect!.ActiveSelf);

        // What the credit's save writes must already hold the rewarded state.
        string? savedWithCoins = null;
        // The listener reads the save while the reward message is being raised, so a state 3
        // written only after the coins would be missed and fail the check.
        f.Scope.Engine.Events.AddListener<int>(AdSdk.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, _ => savedWithCoins = PlayerPrefs.GetString(AdRewardBoard.SaveName));
        var coins = f.Coins;
        f.Tap(more.moreItemList[0], "Btn");
        Assert.Equal(coins + 5, f.Coins);
        Assert.Contains("\"appId\":\"com.a\",\"state\":3", savedWithCoins);
        // A collected item leaves the open list, but its record stays in adRewardSave with state
        // 3, which GetAdRewardList leaves out after the relaunch too.
        Assert.Equal(new[] { "com.b" }, more.moreItemList.Select(i => i.mRewardsave!.appId));
        Assert.Contains(("UmengMorePlayNowEvent", (string?)"com.a"), EmulatedPhone.AnalyticsEvents);
        Assert.Contains(("UmengMoreGetGiftEvent", (string?)"com.a"), EmulatedPhone.AnalyticsEvents);

        f.Relaunch();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        Assert.Equal(3, f.Board.adRewardSave![0].state);
        Assert.Equal(new[] { "com.b" }, f.Board.GetAdRewardList().Select(r => r.appId));
    }

    /// <summary>
    /// Each row is reward, rate and payment, as in 35 x 2 = 70. The label, the coins and the gift
    /// tip must agree on that product.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 20)]
    [InlineData(35, 1, 35)]
    [InlineData(35, 2, 70)]
    public void Collecting_pays_the_amount_the_item_shows_and_the_gift_tip_shows_it_too(int reward, int rate, int paid)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueRewarding(reward, "true", "com.a"));
        f.Root.ShowMore();
        // Set after ShowMore and before the next frame, because the items are built in the frames
        // that follow and take the rate then.
        f.Root.uiMore!.rewardRate = rate;
        f.RunFor(0.6);
        var item = Assert.Single(f.Root.uiMore.moreItemList);
        f.Tap(item, "Btn");
        EmulatedStore.Install();
        EmulatedStore.Back();
        f.Frames(1);
        Assert.Equal("+" + paid, item.mRewardColect!.Content);
        var coins = f.Coins;

        f.Tap(item, "Btn");

        Assert.Equal(coins + paid, f.Coins);
        Assert.Equal("+" + paid, f.Root.uiGetGiftDownloads!.mTipsNum!.Content);
    }

    /// <summary>
    /// CatalogueOf gives a reward of 5, so rate 2 shows 5 x 2 = 10 and rate 0 shows 5 x 1 = 5.
    /// </summary>
    [Theory]
    [InlineData(2, "+10")]
    [InlineData(0, "+5")]
    public void Rewards_are_shown_times_the_lists_rate_and_rate_zero_counts_as_one(int rate, string shown)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        f.Root.ShowMore();
        f.Root.uiMore!.rewardRate = rate;
        f.RunFor(0.6);
        var item = Assert.Single(f.Root.uiMore.moreItemList);
        Assert.Equal(shown, item.mRewardDownload!.Content);
        Assert.Equal(shown, item.mRewardColect!.Content);
    }

    [Fact]
    public void Eight_items_load_three_per_frame_and_the_list_scrolls()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf(Enumerable.Range(1, 8).Select(i => "com.g" + i).ToArray()));
        f.Root.ShowMore();
        var more = f.Root.uiMore!;
        var counts = new List<int>();
        // Sampled after each frame: 3, then 6, then the last 2 make 8, and the fourth frame shows
        // that nothing is added twice.
        for (var i = 0; i < 4; i++)
        {
            f.Frames(1);
            counts.Add(more.moreItemList.Count);
        }
        Assert.Equal(new[] { 3, 6, 8, 8 }, counts);
        f.RunFor(0.6);
        // An item can be in the list and still be inactive, so the count alone does not tell what
        // is on view.
        Assert.Contains(more.moreItemList, i => !i.GameObject.ActiveSelf);
        var content = (RectTransform)more.mParent!;
        var view = Camera.Main!.WorldToScreenPoint(content.Parent!.Position);
        // Moves 600 units along Y over 8 frames, and the 12 frames after it let the list settle
        // before its offset and last item are checked.
        f.Input.Drag(new System.Numerics.Vector2(view.X, view.Y - 200), new System.Numerics.Vector2(view.X, view.Y + 400), moveFrames: 8);
        f.Frames(12);
        Assert.True(content.AnchoredPosition.Y > 0);
        Assert.True(more.moreItemList[^1].GameObject.ActiveSelf);
    }
}
