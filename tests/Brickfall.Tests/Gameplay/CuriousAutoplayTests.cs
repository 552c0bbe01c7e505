using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Promo;
using Brickfall.Tests.Support;
using Brickfall.UI;
using Xunit.Abstractions;

namespace Brickfall.Tests.Gameplay;

/// <summary>The autoplayer on the phone, with the own network's catalogue read so that the home screen's gift icon shows.</summary>
public sealed class CuriousAutoplayTests(ITestOutputHelper output)
{
    // With this seed the player opens the More list, goes to the store page of a listed game and installs it.
    private const int CuriousSeed = 3;

    [Fact]
    public void A_curious_player_goes_from_the_more_list_to_the_store_installs_comes_back_collects_and_plays_on()
    {
        var platform = Application.Platform;
        var opener = Application.UrlOpener;
        try
        {
            using var g = new GameFixture(seed: 3, beforeLoad: () =>
            {
                Application.Platform = AppPlatform.Phone;
                EmulatedPhone.Reset();
                Tavrik.Utils.allInstalledPackages.Clear();
                Application.UrlOpener = new PhoneUrlOpener(new PromoFixture.RecordingOpener());
            }, startAtHome: true);
            ReadCatalogue(g, "com.a", "com.b");
            var coinsBefore = DataUser.Instance!.GetDataUser().coins;
            // In the overlay, as a run places it, so that it acts on the store page while that holds the game.
            var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
            g.Engine.SceneManager.MoveToOverlay(bot.GameObject);
            bot.Input = g.Input;
            bot.Seed = CuriousSeed;
            bot.TurnLimit = 3;

            var frames = 0;
            bool Run(Func<bool> until, int maxFrames = 60 * 60)
            {
                for (var i = 0; i < maxFrames && !until(); i++, frames++) g.Frames(1);
                return until();
            }
            Assert.True(Run(() => g.Ui.uiMore is { } m && m.IsAlive() && m.IsShow() && g.Ui.mCurrentTopDialog == m), "the More list never opened");
            Assert.True(Run(() => StoreScreen.IsUp), "the store page never opened");
            var listed = g.Ui.uiMore!.moreItemList.Single(i => i.mRewardsave!.appId == StoreScreen.PackageId);
            var shown = listed.ShownReward;
            Assert.True(Run(() => !StoreScreen.IsUp), "the player never left the store");
            Assert.True(EmulatedStore.IsInstalled(listed.mRewardsave!.appId));
            Assert.True(Run(() => !listed.IsAlive()), "the installed game's coins were never collected");
            Assert.Equal(coinsBefore + shown, DataUser.Instance!.GetDataUser().coins);
            Assert.Equal(AdRewardSave.APP_STATE_REWARED, g.Ui.uiMore is null || !g.Ui.uiMore.IsAlive()
                ? AdRewardBoard.Instance!.adRewardSave!.Single(r => r.appId == listed.mRewardsave.appId).state
                : listed.mRewardsave.state);

            Assert.True(Run(() => g.Engine.QuitRequested, 60 * 60 * 10), bot.Summary());
            output.WriteLine(bot.Summary());
            Assert.Equal(3, bot.Turns);
            Assert.Equal((1, 1, 1), (bot.StorePagesOpened, bot.Installs, bot.PromosCollected));
            var events = EmulatedPhone.AnalyticsEvents.Select(e => e.Key).ToList();
            Assert.Contains("UmengMorePlayNowEvent", events);
            Assert.Contains("UmengMoreGetGiftEvent", events);
        }
        finally
        {
            RemoteSettings.Reset();
            EmulatedPhone.Reset();
            Tavrik.Utils.allInstalledPackages.Clear();
            Application.Platform = platform;
            Application.UrlOpener = opener;
        }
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
        SelfAd.Instance.Init(PromoFixture.ConfUrl, PromoFixture.IconBase, PromoFixture.PicBase);
        for (var i = 0; i < 3; i++)
        {
            fetcher.DeliverAll();
            g.RunFor(1);
        }
        Assert.True(g.Ui.uiHome!.uiGiftIcon!.uiGiftGo!.ActiveInHierarchy);
    }
}
