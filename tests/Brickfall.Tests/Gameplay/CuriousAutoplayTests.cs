using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Startup;
using Brickfall.Tests.Promo;
using Brickfall.Tests.Support;
using Brickfall.UI;
using Xunit.Abstractions;

namespace Brickfall.Tests.Gameplay;

/// <summary>The autoplayer on the phone, with the own network's catalogue read so that the home screen's gift icon shows.</summary>
public sealed class CuriousAutoplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestRun _run = new("CuriousAutoplayTests");
    // With this seed the player opens the More list, goes to the store page of a listed game and installs it.
    private const int CuriousSeed = 3;

    [Fact]
    public void A_curious_player_goes_from_the_more_list_to_the_store_installs_comes_back_collects_and_plays_on()
    {
        using var g = PhoneAtHome();
        ReadCatalogue(g, "com.a", "com.b");
        var coinsBefore = DataUser.Instance!.GetDataUser().coins;
        var bot = AddBot(g, CuriousSeed);

        Assert.True(Run(g, () => g.Ui.uiMore is { } m && m.IsAlive() && m.IsShow() && g.Ui.mCurrentTopDialog == m), "the More list never opened");
        Assert.True(Run(g, () => StoreScreen.IsUp), "the store page never opened");
        var listed = g.Ui.uiMore!.moreItemList.Single(i => i.mRewardsave!.appId == StoreScreen.PackageId);
        var record = listed.mRewardsave!;
        var shown = listed.ShownReward;
        Assert.True(Run(g, () => !StoreScreen.IsUp), "the player never left the store");
        Assert.True(EmulatedStore.IsInstalled(record.appId));
        Assert.True(Run(g, () => !listed.IsAlive()), "the installed game's coins were never collected");
        Assert.Equal(coinsBefore + shown, DataUser.Instance!.GetDataUser().coins);
        Assert.Equal(AdRewardSave.APP_STATE_REWARED, record.state);

        Assert.True(Run(g, () => g.Engine.QuitRequested, 60 * 60 * 10), bot.Summary());
        output.WriteLine(bot.Summary());
        Assert.Equal(3, bot.Turns);
        Assert.Equal((1, 1, 1), (bot.StorePagesOpened, bot.Installs, bot.PromosCollected));
        Assert.Equal(coinsBefore + shown, DataUser.Instance!.GetDataUser().coins);
    }

    // Seeds with which the player taps the promotion's picture and installs: one goes back by the arrow, one by the back key.
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    public void A_curious_player_taps_a_promotion_picture_visits_the_store_then_closes_the_promotion_and_plays(int seed)
    {
        using var g = PhoneAtHome();
        ReadCatalogue(g, "com.a");
        // What the promotion gift icon does when tapped.
        AdSdk.Instance!.ShowSelfAd(SelfAd.Instance!.GetRandomIcon("", true)!);
        g.RunFor(1);
        var promotion = Assert.Single(g.Engine.FindObjectsOfType<SelfAdInterstitial>());
        Assert.True(promotion.IsRevealed && g.Ui.mCurrentTopDialog == promotion);
        var bot = AddBot(g, seed);

        Assert.True(Run(g, () => StoreScreen.IsUp), "the store page never opened");
        Assert.Equal("com.a", StoreScreen.PackageId);
        Assert.True(Run(g, () => !StoreScreen.IsUp), "the player never left the store");
        Assert.True(EmulatedStore.IsInstalled("com.a"));
        Assert.True(Run(g, () => !promotion.IsAlive()), "the promotion was never closed");
        Assert.True(Run(g, () => g.Engine.QuitRequested, 60 * 60 * 10), bot.Summary());
        Assert.Equal(3, bot.Turns);
        Assert.Equal((1, 1), (bot.StorePagesOpened, bot.Installs));
    }

    [Fact]
    public void A_seeded_autoplay_run_plays_the_same_way_twice()
    {
        string Play()
        {
            using var g = new GameFixture(seed: 5);
            var bot = g.Engine.SceneManager.ActiveScene.RootObjects[0].AddComponent<Autoplayer>();
            bot.Input = g.Input;
            bot.Seed = 5;
            bot.TurnLimit = 12;
            var frames = 0;
            while (!g.Engine.QuitRequested && frames++ < 60 * 60 * 10) g.Frames(1);
            Assert.True(g.Engine.QuitRequested, bot.Summary());
            // The wall-clock figures differ from run to run; the rest is the game as played.
            return bot.Summary().Split(" wall_s=")[0];
        }

        Assert.Equal(Play(), Play());
    }

    private readonly AppPlatform _platform = Application.Platform;
    private readonly IUrlOpener _opener = Application.UrlOpener;

    private static GameFixture PhoneAtHome() => new(seed: 3, beforeLoad: () =>
    {
        Application.Platform = AppPlatform.Phone;
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
        Application.UrlOpener = new PhoneUrlOpener(new PromoFixture.RecordingOpener());
    }, startAtHome: true);

    // In the overlay, as a run places it, so that it acts on the store page while that holds the game.
    private static Autoplayer AddBot(GameFixture g, int seed)
    {
        var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        g.Engine.SceneManager.MoveToOverlay(bot.GameObject);
        bot.Input = g.Input;
        bot.Seed = seed;
        bot.TurnLimit = 3;
        return bot;
    }

    private static bool Run(GameFixture g, Func<bool> until, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames && !until(); i++) g.Frames(1);
        return until();
    }

    public void Dispose()
    {
        RemoteSettings.Reset();
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
        Application.Platform = _platform;
        Application.UrlOpener = _opener;
        _run.Dispose();
    }

    // What the phone's own network does on a start with the gate open: the catalogue read, the board built from it.
    private static void ReadCatalogue(GameFixture g, params string[] ids)
    {
        RemoteSettings.Apply(new Dictionary<string, string> { ["ad_provider"] = "own=1" }, "test");
        var gate = WatchDog.Instance!;
        gate.isDog = false;
        gate.isInit = true;
        var fetcher = new FixtureFetcher();
        SelfAd.Instance!.fetcher = fetcher;
        AdLogicManager.Instance!.OnCheckDogCompleted();
        g.RunFor(0.2);
        var catalogue = PromoFixture.CatalogueRewarding(7, "true", ids);
        fetcher.Texts[PromoFixture.ConfUrl] = catalogue;
        PromoFixture.ServePictures(fetcher, catalogue);
        SelfAd.Instance.Init(PromoFixture.ConfUrl, PromoFixture.IconBase, PromoFixture.PicBase);
        for (var i = 0; i < 3; i++)
        {
            fetcher.DeliverAll();
            g.RunFor(1);
        }
        Assert.True(g.Ui.uiHome!.uiGiftIcon!.uiGiftGo!.ActiveInHierarchy);
    }
}
