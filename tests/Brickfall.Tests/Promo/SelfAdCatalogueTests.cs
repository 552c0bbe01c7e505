using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.Tests.Promo;

public class SelfAdCatalogueTests
{
    private const string OneApp = "\"app\":[{\"portrait_pic\":[\"p.png\"],\"url\":\"market://details?id=com.x\",\"priority\":1,\"id\":\"com.x\",\"title\":\"X\",\"desc\":\"d\",\"reward\":5}]";

    [Theory]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    [InlineData("true", true)]
    public void Only_show_true_in_lower_case_switches_the_catalogue_on_even_without_pictures(string show, bool on)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueShowing(show, "com.a"), withPictures: false);
        Assert.Equal(on, f.Catalogue.inited);
        Assert.Single(f.Catalogue.selfAdUnitList);
        Assert.False(f.Catalogue.IsShowAd());
    }

    [Theory]
    [InlineData("a.png", 1, "")]
    [InlineData("a.png,3", 3, "")]
    [InlineData("a.png,3,com.x", 3, "com.x")]
    [InlineData("a.png,3,com.x,extra", 3, "com.x")]
    public void Icon_entries_give_file_weight_and_app(string entry, int weight, string id)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue("{\"show\":\"true\",\"icon\":[\"" + entry + "\"]," + OneApp + "}", withPictures: false);
        var icon = Assert.Single(f.Catalogue.selfAdIconList);
        Assert.Equal("a.png", icon.icon);
        Assert.Equal(PromoFixture.IconBase + "a.png", icon.iconUrl);
        Assert.Equal(weight, icon.priority);
        Assert.Equal(id, icon.id);
        Assert.Equal($"SelfAdIconData id: {id}, iconUrl: {PromoFixture.IconBase}a.png, isLoaded: False, priority: {weight}", icon.ToString());
    }

    [Fact]
    public void Entries_are_read_one_per_physics_step_and_pictures_are_asked_for_with_their_delays()
    {
        using var f = new PromoFixture();
        f.Fetcher.Texts[PromoFixture.ConfUrl] = PromoFixture.CatalogueOf("com.a", "com.b");
        f.Catalogue.Init(PromoFixture.ConfUrl, PromoFixture.IconBase, PromoFixture.PicBase);
        f.Fetcher.DeliverAll();
        Assert.Single(f.Catalogue.selfAdIconList);
        var steps = f.Scope.Engine.FixedStepCount;
        while (f.Catalogue.selfAdUnitList.Count < 2) f.Frames(1);
        Assert.Equal(3, f.Scope.Engine.FixedStepCount - steps);
        Assert.Equal(
            new[] { (PromoFixture.IconBase + "com.a.png", 0.2f, 1), (PromoFixture.IconBase + "com.b.png", 0.2f, 1),
                    (PromoFixture.PicBase + "com.a-pic.png", 2.5f, 1), (PromoFixture.PicBase + "com.b-pic.png", 2.5f, 1) },
            f.Fetcher.FileRequests);
        Assert.Contains(f.Log, l => l.StartsWith("AdSdk selfad DownloadContent content: {", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_icon_download_is_announced_and_a_cached_one_is_not()
    {
        using var f = new PromoFixture();
        var announced = new List<SelfAdIconData>();
        f.Scope.Engine.Events.AddListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, announced.Add);
        var catalogue = PromoFixture.CatalogueOf("com.a");
        f.ReadCatalogue(catalogue);
        var icon = Assert.Single(announced);
        Assert.True(icon.isLoaded);
        Assert.Equal(AssetCache.PathOf(PromoFixture.IconBase + "com.a.png"), icon.iconUrl);
        Assert.Contains($"FetchPicture _picture = {PromoFixture.IconBase}com.a.png, localSavePath = {icon.iconUrl}", f.Log);

        f.Relaunch();
        f.Scope.Engine.Events.AddListener<SelfAdIconData>(SelfAdIconData.AD_ICON_DOWNLOAD_COMPLETED, announced.Add);
        f.ReadCatalogue(catalogue, withPictures: false);
        Assert.Single(announced);
        Assert.True(f.Catalogue.selfAdIconList[0].isLoaded);
        Assert.True(f.Catalogue.IsShowAd());
        Assert.DoesNotContain(f.Fetcher.Transfers, t => t.EndsWith(".png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_catalogue_replaces_the_first_and_entries_handed_out_stay_valid()
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a", "com.b"));
        var held = f.Catalogue.GetRandomIcon("com.a", false)!;
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.c"));
        Assert.Equal(new[] { "com.c" }, f.Catalogue.selfAdUnitList.Select(u => u.id));
        Assert.Equal(new[] { "com.c" }, f.Catalogue.selfAdIconList.Select(i => i.id));
        Assert.True(held.isLoaded);
        Assert.Null(f.Catalogue.GetRandomIcon("com.a", false));
    }

    [Theory]
    [InlineData("{\"show\":\"true\",\"icon\":[\"a.png,1,com.x\"]}", 1, 0)]
    [InlineData("{\"show\":\"true\"," + OneApp + "}", 0, 0)]
    [InlineData("{\"show\":\"true\",\"icon\":[\"a.png,1\",\"b.png,x\",\"c.png\"]," + OneApp + "}", 1, 0)]
    [InlineData("{\"show\":\"true\",\"icon\":[\"a.png\"],\"app\":[{\"portrait_pic\":[\"p.png,2x\"],\"id\":\"com.x\"}]}", 1, 0)]
    public void A_missing_member_or_a_bad_weight_stops_the_reading_there(string catalogue, int icons, int apps)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(catalogue, withPictures: false);
        Assert.Equal(icons, f.Catalogue.selfAdIconList.Count);
        Assert.Equal(apps, f.Catalogue.selfAdUnitList.Count);
        Assert.False(f.Catalogue.inited);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("InitAds allAds", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{not json")]
    [InlineData("{\"show\":\"true\",\"icon\":\"a.png\"}")]
    public void Text_that_is_no_catalogue_changes_nothing(string text)
    {
        using var f = new PromoFixture();
        f.ReadCatalogue(PromoFixture.CatalogueOf("com.a"));
        f.ReadCatalogue(text, withPictures: false);
        Assert.True(f.Catalogue.inited);
        Assert.Equal("com.a", Assert.Single(f.Catalogue.selfAdUnitList).id);
    }

    [Fact]
    public void One_picture_in_two_apps_is_fetched_once_and_loaded_in_both()
    {
        using var f = new PromoFixture();
        const string shared = "{\"show\":\"true\",\"icon\":[\"i.png\"],\"app\":["
            + "{\"portrait_pic\":[\"same.png\"],\"url\":\"u\",\"priority\":1,\"id\":\"com.a\"},"
            + "{\"portrait_pic\":[\"same.png\"],\"url\":\"u\",\"priority\":1,\"id\":\"com.b\"}]}";
        f.ReadCatalogue(shared);
        Assert.Single(f.Fetcher.Transfers, t => t == PromoFixture.PicBase + "same.png");
        Assert.All(f.Catalogue.selfAdUnitList, u => Assert.True(u.IsLoaded()));
        Assert.Equal(f.Catalogue.selfAdUnitList[0].assetsPortrait[0].assetUrl, f.Catalogue.selfAdUnitList[1].assetsPortrait[0].assetUrl);
    }

    [Fact]
    public void An_app_still_downloading_is_not_picked_but_is_logged()
    {
        using var f = new PromoFixture();
        var catalogue = PromoFixture.CatalogueOf("com.a", "com.b");
        f.ServePictures(catalogue);
        f.Fetcher.Files.Remove(PromoFixture.PicBase + "com.b-pic.png");
        f.ReadCatalogue(catalogue, withPictures: false);
        for (var i = 0; i < 20; i++) Assert.Equal("com.a", f.Catalogue.GetRandomAdUnit(f.Catalogue.selfAdUnitList)!.id);
        Assert.Contains("SelfAd GetRandomAdUnit SelfAdUnitData.IsLoaded() = True, total = 1", f.Log);
        Assert.Contains("SelfAd GetRandomAdUnit SelfAdUnitData.IsLoaded() = False, total = 1", f.Log);
        Assert.Null(f.Catalogue.GetAdUnitByBundleId("com.b", f.Catalogue.selfAdUnitList));
        Assert.Equal("com.a", f.Catalogue.GetAdUnitByBundleId("com.a", f.Catalogue.selfAdUnitList)!.id);
    }
}
