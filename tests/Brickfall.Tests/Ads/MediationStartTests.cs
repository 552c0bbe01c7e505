/*
 * Follows the start of the ad networks from InitAds through the polling for ad_provider to the
 * creation of adapters, one provider per frame. Polls are counted by their log line and adapters
 * by the growth of adList, so the tests depend on exact log texts and on stepping the engine in
 * small amounts. Other cases cover a start off the phone, a repeated start, and a consent change
 * halfway through the creation.
 */
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class MediationStartTests
{
    /// <summary>
    /// Logged by a poll that finds no provider list, so counting this line counts the unsuccessful
    /// polls.
    /// </summary>
    private const string ProviderLookup = "UnityRemoteConfig GetValue key: ad_provider, value: , ready: True";

    [Fact]
    public void The_configuration_is_polled_every_tenth_of_a_second_until_ad_provider_arrives_then_the_adapters_come_one_per_frame()
    {
        using var f = new AdsFixture();
        // The options are already online here, but without ad_provider they are not applied yet;
        // the contact address below is still the built-in one.
        f.Params(("app_opts", "switch_menu=0;ad_after_rate=1;contact_email=;switch_menu=x"),
            ("ironsrc_ids", "ironsrc_v=v1;ironsrc_v=;app_key=k"), ("video_opts", "ironsrc_v=4"));
        f.Answer(isDog: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        Assert.True(f.Sdk.isAdInited);
        Assert.NotNull(f.Sdk.adConfg);

        // Nothing is asked before the first 0.1 s have passed; then one lookup per poll.
        f.Test.RunFor(0.08);
        Assert.Equal(0, f.Logged(ProviderLookup));
        f.Test.RunFor(0.5);
        var polls = f.Logged(ProviderLookup);
        // 0.58 s at one poll per 0.1 s gives about 5; the range allows for frame rounding.
        Assert.InRange(polls, 4, 6);
        Assert.Equal("support@brickfall.game", f.Sdk.GetContactEmail());

        // Params replaces the whole set, so the earlier lists have to be repeated along with
        // ad_provider. The key othernet is on but has no adapter, and u3d is off.
        f.Params(("ad_provider", "ironsrc=1;othernet=1;ironsrc=1;u3d=0"), ("app_opts", "switch_menu=0;ad_after_rate=1;contact_email=;switch_menu=x"),
            ("ironsrc_ids", "ironsrc_v=v1;ironsrc_v=;app_key=k"), ("video_opts", "ironsrc_v=4"));
        var created = new List<int>();
        for (var frame = 0; frame < 20; frame++)
        {
            // Records how many adapters each frame adds, so that spacing as well as number can be
            // checked.
            var before = f.Sdk.adList.Count;
            f.Test.Frame();
            created.Add(f.Sdk.adList.Count - before);
        }

        Assert.True(f.Sdk.adConfg!.isInit);
        Assert.Equal(["ironsrc", "othernet", "ironsrc"], f.Sdk.adConfg.providers);
        // Two adapters, a frame apart, with the unknown key's empty frame between them.
        var first = created.IndexOf(1);
        Assert.Equal([1, 0, 1, 0], created.Skip(first).Take(4));
        Assert.Equal(2, f.Sdk.adList.Count);
        Assert.All(f.Sdk.adList, ad => Assert.IsType<AdIronSrc>(ad));
        Assert.Equal(["AdSdk InitAds ad = ironsrc", "AdSdk InitAds ad = othernet", "AdSdk InitAds ad = ironsrc"],
            f.Info.Where(l => l.StartsWith("AdSdk InitAds", StringComparison.Ordinal)));
        // The later, empty ironsrc_v= does not erase v1.
        Assert.Equal(("v1", "k", 4), (f.Sdk.adList[0].idVideo, f.Sdk.adList[0].appKey, f.Sdk.adList[0].priorityVideo));

        // "app_opts": the last occurrence wins, an unreadable number keeps the current value, an empty address clears it.
        Assert.Equal((0, 1, ""), (f.Sdk.switchMenu, f.Sdk.adAfterRate, f.Sdk.GetContactEmail()));
        Assert.False(f.Sdk.GetVideoSwitch());
        Assert.True(f.Sdk.GetAdAfterRated());
        // No further empty lookup was logged once ad_provider had arrived.
        Assert.Equal(polls, f.Logged(ProviderLookup));
    }

    [Fact]
    public void Without_ad_provider_the_poll_goes_on_for_the_whole_run_and_creates_nothing()
    {
        using var f = new AdsFixture();
        f.Answer(isDog: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);

        f.Test.RunFor(3);

        // 3 s at one poll per 0.1 s gives about 30.
        Assert.InRange(f.Logged(ProviderLookup), 28, 31);
        Assert.False(f.Sdk.IsAdConfInited());
        Assert.Empty(f.Sdk.adList);
    }

    [Fact]
    public void Off_the_phone_nothing_is_configured()
    {
        using var f = new AdsFixture(AppPlatform.Desktop);
        f.StartConfigured(("ad_provider", "ironsrc=1"));

        // The start counts as done even on the desktop, but no configuration object is made, which
        // is why the contact address is empty and not the built-in one.
        Assert.True(f.Sdk.isAdInited);
        Assert.Null(f.Sdk.adConfg);
        Assert.Empty(f.Sdk.adList);
        Assert.Equal("", f.Sdk.GetContactEmail());
    }

    [Fact]
    public void A_second_start_only_moves_the_adapters_to_the_new_canvas()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        var ad = Assert.Single(f.Sdk.adList);
        Assert.Same(f.Canvas.GameObject, ad.goParent);
        var canvas = new GameObject("Canvas2", rect: true);

        // Goes straight to the Sdk with a new canvas; the existing adapter must be kept and only
        // its parent changed.
        f.Sdk.InitAds(canvas);
        f.Test.RunFor(0.5);

        Assert.Same(ad, Assert.Single(f.Sdk.adList));
        Assert.Same(canvas, ad.goParent);
        Assert.Equal(1, f.Logged("AdSdk Already init ads!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_adapter_of_a_run_gets_the_one_consent_reading_taken_when_the_creation_starts(bool agreed)
    {
        using var f = new AdsFixture();
        Brickfall.Save.DataGDPRConfirm.Instance!.SetGDPRAgreeState(agreed);
        f.Params(("ad_provider", "ironsrc=1;ironsrc=1"));
        f.Answer(isDog: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        // Stops as soon as the first adapter exists, while the second is still to come in a later
        // frame.
        f.Test.RunFor(0.1);
        while (f.Sdk.adList.Count == 0) f.Test.Frame();

        // Changes only the stored consent. With agreed = true the store now says false, yet the
        // second adapter must still get true, the same as the first.
        Brickfall.Save.DataGDPRConfirm.Instance.SetGDPRAgreeState(!agreed);
        f.Test.Frames(2);

        Assert.Equal([agreed, agreed], f.Sdk.adList.Select(a => a.gdprAgreeState));
    }
}
