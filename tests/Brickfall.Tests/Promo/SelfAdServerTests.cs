/*
 * Runs the promo catalogue end to end against a local CatalogueServer: the JSON is served, a
 * PromoFixture starts on that server, and Settle lets the queued downloads finish before anything
 * is asserted. Counts of requests seen by the server tell a real download from a shared task or a
 * cache hit. The tests also follow the result onwards into the reward board, the gift icon and the
 * list of further apps.
 */
using System.Numerics;
using Brickfall.Promo;
using Brickfall.Scenes;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

/// <summary>The catalogue read the way a normal run reads it: the own network's start-up, the download queue, the real server.</summary>
public class SelfAdServerTests
{
    /// <summary>
    /// Joined to the server's base URL these give the expected addresses; alone they are the keys
    /// for counting requests.
    /// </summary>
    private const string Icons = "/remote_config/icon/";
    private const string Pics = "/remote_config/pic/";

    /// <summary>
    /// One complete app entry for com.x, the id that icon entries in the tests refer to; only the
    /// picture name varies.
    /// </summary>
    private static string OneApp(string pic = "p.png") =>
        "\"app\":[{\"portrait_pic\":[\"" + pic + "\"],\"url\":\"market://details?id=com.x\",\"priority\":1,\"id\":\"com.x\",\"title\":\"X\",\"desc\":\"d\",\"reward\":5}]";

    [Theory]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    [InlineData("true", true)]
    public void Only_show_true_switches_the_catalogue_on_even_before_any_picture_arrives(string show, bool on)
    {
        using var server = new CatalogueServer();
        // With the pictures withheld, inited can depend only on the value of show, and IsShowAd
        // has to stay false even when show is accepted.
        server.Serve(PromoFixture.CatalogueShowing(show, "com.a"), withPictures: false);
        using var f = new PromoFixture(server);
        f.Settle();
        // No "own_opts": every address derives from the services' base URL.
        Assert.Equal(server.BaseUrl + "/remote_config/conf/normal.conf", f.Catalogue.mConfUrl);
        Assert.Equal(server.BaseUrl + Icons, f.Catalogue.mIconUrl);
        Assert.Equal(server.BaseUrl + Pics, f.Catalogue.mPicUrl);
        // The comparison is exact, so "True" leaves the catalogue off. The unit list is still
        // filled in that case, so a non-empty list does not mean the catalogue is on.
        Assert.Equal(on, f.Catalogue.inited);
        Assert.Equal("com.a", Assert.Single(f.Catalogue.selfAdUnitList).id);
        Assert.False(f.Catalogue.IsShowAd());
        Assert.Equal(on, f.Board.inited);
        // Two attempts for each missing picture, then it stays not loaded.
        Assert.Equal(2, server.RequestsFor(Pics + "com.a-pic.png"));
    }

    /// <summary>
    /// An entry reads as file name, weight, app id. A missing weight counts as 1 and a missing id
    /// becomes the empty string, which marks an icon of no app.
    /// </summary>
    [Theory]
    [InlineData("a.png", 1, "")]
    [InlineData("a.png,3", 3, "")]
    [InlineData("a.png,3,com.x", 3, "com.x")]
    public void Icon_entries_of_one_two_and_three_parts_are_fetched_from_the_icon_folder(string entry, int weight, string id)
    {
        using var server = new CatalogueServer();
        server.Serve("{\"show\":\"true\",\"icon\":[\"" + entry + "\"]," + OneApp() + "}");
        using var f = new PromoFixture(server);
        f.Settle();
        var icon = Assert.Single(f.Catalogue.selfAdIconList);
        Assert.Equal("a.png", icon.icon);
        Assert.Equal(weight, icon.priority);
        Assert.Equal(id, icon.id);
        Assert.True(icon.isLoaded);
        // After loading, iconUrl holds the path in the local cache rather than a web address,
        // which is why the next line can read it as a file.
        Assert.Equal(AssetCache.PathOf(server.BaseUrl + Icons + "a.png"), icon.iconUrl);
        // The bytes match only as long as the server makes its icons with these same size and
        // colour arguments.
        Assert.Equal(File.ReadAllBytes(icon.iconUrl), TestPng.Make(8, 8, 200, 60, 60));
        Assert.True(f.Catalogue.IsShowAd());
    }

    [Fact]
    public void Icons_of_weight_zero_are_never_picked_and_an_app_id_matches_exactly()
    {
        using var server = new CatalogueServer();
        server.Serve("{\"show\":\"true\",\"icon\":[\"zero.png,0,com.x\",\"any.png,2\",\"x.png,1,com.x\",\"xy.png,5,com.xy\"]," + OneApp() + "}");
        using var f = new PromoFixture(server);
        f.Settle();
        // With every icon loaded, a missing icon file cannot be the reason for an exclusion below;
        // only weight, id and app are left.
        Assert.All(f.Catalogue.selfAdIconList, i => Assert.True(i.isLoaded));
        for (var n = 0; n < 40; n++)
        {
            // Of the two com.x icons zero.png has no weight, so x.png must come up every time.
            // xy.png has the largest weight, so matching ids by prefix would soon show up here.
            Assert.Equal("x.png", f.Catalogue.GetRandomIcon("com.x", false)!.icon);
            // com.xy has no app in the catalogue, so it is no candidate when an app is needed.
            Assert.Contains(f.Catalogue.GetRandomIcon("", true)!.icon, new[] { "any.png", "x.png" });
        }
        Assert.Null(f.Catalogue.GetRandomIcon("com.none", false));
    }

    [Fact]
    public void When_every_icon_weighs_zero_there_is_no_icon()
    {
        using var server = new CatalogueServer();
        server.Serve("{\"show\":\"true\",\"icon\":[\"a.png,0\",\"b.png,0,com.x\"]," + OneApp() + "}");
        using var f = new PromoFixture(server);
        f.Settle();
        // Loading succeeds for both icons, so the null results below come from the weights alone.
        Assert.All(f.Catalogue.selfAdIconList, i => Assert.True(i.isLoaded));
        Assert.Null(f.Catalogue.GetRandomIcon("", false));
        Assert.Null(f.Catalogue.GetRandomIcon("com.x", false));
    }

    [Fact]
    public void A_second_catalogue_replaces_the_first()
    {
        using var server = new CatalogueServer();
        server.Serve(PromoFixture.CatalogueOf("com.a", "com.b"));
        using var f = new PromoFixture(server);
        f.Settle();
        // Kept across the reload to show that replacing the lists does not invalidate an entry a
        // caller still holds.
        var held = f.Catalogue.GetRandomIcon("com.a", false)!;

        server.Serve(PromoFixture.CatalogueOf("com.c"));
        // Empty addresses make Init fall back to its defaults, so the new JSON is fetched from the
        // same server.
        f.Catalogue.Init("", "", "");
        f.Settle();
        Assert.Equal(new[] { "com.c" }, f.Catalogue.selfAdUnitList.Select(u => u.id));
        Assert.Equal(new[] { "com.c" }, f.Catalogue.selfAdIconList.Select(i => i.id));
        Assert.True(f.Catalogue.GetRandomIcon("com.c", true)!.isLoaded);
        Assert.True(held.isLoaded);
        Assert.Null(f.Catalogue.GetRandomIcon("com.a", false));
        // The board keeps its records and puts the new app in front.
        Assert.Equal(new[] { "com.c", "com.a", "com.b" }, f.Board.adRewardSave!.Select(r => r.appId));
    }

    [Fact]
    public void One_picture_in_two_apps_is_downloaded_once_and_loaded_in_both()
    {
        using var server = new CatalogueServer();
        server.Serve("{\"show\":\"true\",\"icon\":[\"i.png\"],\"app\":["
            + "{\"portrait_pic\":[\"same.png\"],\"url\":\"market://details?id=com.a\",\"priority\":1,\"id\":\"com.a\"},"
            + "{\"portrait_pic\":[\"same.png\",\"own.png\"],\"url\":\"market://details?id=com.b\",\"priority\":1,\"id\":\"com.b\"}]}");
        using var f = new PromoFixture(server);
        f.Settle();
        // Three portrait entries name two distinct files, so two requests are enough. The repeat
        // of same.png joins the task already queued, as the log line checked last confirms, and
        // both apps end up with the same local path.
        Assert.Equal(1, server.RequestsFor(Pics + "same.png"));
        Assert.Equal(1, server.RequestsFor(Pics + "own.png"));
        var a = f.Catalogue.selfAdUnitList[0].assetsPortrait[0];
        var b = f.Catalogue.selfAdUnitList[1].assetsPortrait[0];
        Assert.True(a.isLoaded && b.isLoaded);
        Assert.Equal(a.assetUrl, b.assetUrl);
        Assert.Contains(f.Log, l => l == "AssetDownloader Task already existed, url: " + server.BaseUrl + Pics + "same.png");
    }

    [Fact]
    public void Fresh_downloads_are_announced_once_and_a_relaunch_takes_the_cache_without_downloading()
    {
        using var server = new CatalogueServer();
        server.Serve(PromoFixture.CatalogueOf("com.a", "com.b"));
        using var f = new PromoFixture(server);
        var announced = new List<string>();
        // The listener has to be in place before Settle, because the announcements are raised
        // while the downloads complete.
        f.Scope.Engine.Events.AddListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, i => announced.Add(i.icon));
        f.Settle();
        Assert.Equal(new[] { "com.a.png", "com.b.png" }, announced);
        Assert.Equal(1, server.RequestsFor(Icons + "com.a.png"));
        Assert.Equal(1, server.RequestsFor(Pics + "com.b-pic.png"));
        // The board's records point at the cached icon file, not at its address on the server.
        Assert.All(f.Board.adRewardSave!, r => Assert.Equal(AssetCache.PathOf(server.BaseUrl + Icons + r.appId + ".png"), r.icon));

        var pictureRequests = server.RequestsUnder(Icons) + server.RequestsUnder(Pics);
        // Two apps with one icon and one picture each.
        Assert.Equal(4, pictureRequests);

        f.Relaunch();
        // Added again after the relaunch so that an announcement in the second run would be
        // counted. The total staying at 2 shows that icons taken from the cache raise none.
        f.Scope.Engine.Events.AddListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, i => announced.Add(i.icon));
        f.Settle();
        // The configuration is requested anew at each launch; only icons and pictures are served
        // from the cache.
        Assert.Equal(2, server.RequestsFor(PromoFixture.ConfPath));
        Assert.Equal(pictureRequests, server.RequestsUnder(Icons) + server.RequestsUnder(Pics));
        Assert.Equal(2, announced.Count);
        Assert.All(f.Catalogue.selfAdIconList, i => Assert.True(i.isLoaded));
        Assert.True(f.Catalogue.IsShowAd());
    }

    [Fact]
    public void The_demo_catalogue_fills_the_board_the_gift_icon_and_the_more_list()
    {
        using var server = new CatalogueServer(demoContent: true);
        using var f = new PromoFixture(server);
        UIGiftIcon gift;
        // The gift icon is built before Settle, so it exists while the catalogue is still on its
        // way and has to become visible once the content is there.
        using (f.Scope.Engine.BeginBuild()) gift = GiftIconBuilder.Build(f.Canvas, new Vector2(-282, 560), true);
        f.Settle();
        Assert.True(f.Catalogue.inited);
        Assert.Equal(5, f.Catalogue.selfAdUnitList.Count);
        Assert.All(f.Catalogue.selfAdIconList, i => Assert.True(i.isLoaded));
        Assert.All(f.Catalogue.selfAdUnitList, u => Assert.All(u.assetsPortrait, p => Assert.True(p.isLoaded)));
        Assert.True(gift.uiGiftGo!.ActiveSelf);

        var more = f.OpenMore();
        // The list shows one item per app, in catalogue order.
        Assert.Equal(f.Catalogue.selfAdUnitList.Select(u => u.title), more.moreItemList.Select(i => i.mTitle!.Content));
        Assert.All(more.moreItemList, i => Assert.False(string.IsNullOrEmpty(i.mRewardsave!.icon)));
        Assert.Equal("+30", more.moreItemList[0].mRewardDownload!.Content);
    }
}
