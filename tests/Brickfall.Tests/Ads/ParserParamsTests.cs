/*
 * Tests the text format of the online parameters and the AdConfig built from them. ParserParams
 * splits "key=value;key=value" lists, and Init uses such lists to fill the provider list, the
 * kinds switched on and the pacing numbers. The parser trims nothing, so a stray blank ends up in
 * a key or value and can make a later comparison fail. The tests call AdConfig directly, without
 * starting the ads; the fixture only supplies the online values.
 */
using Brickfall.Ads;

namespace Brickfall.Tests.Ads;

public sealed class ParserParamsTests
{
    /// <summary>
    /// In "a=1;b=;=c;d;e=f=g" the entry d has no equals sign and e=f=g has two, so both are
    /// dropped, while b= and =c stay with one side empty.
    /// </summary>
    public static TheoryData<string?, string[]> Lists => new()
    {
        { null, [] },
        { "", [] },
        { "a=1;b=;=c;d;e=f=g", ["a|1", "b|", "|c"] },
        { " a = 1 ;b=2 ", [" a | 1 ", "b|2 "] },
        { "=", ["|"] },
        { "a=b=c", [] },
        { "a=1;;b=2;", ["a|1", "b|2"] },
        { ";;;", [] },
        { "k=1;k=2;k=", ["k|1", "k|2", "k|"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_list_keeps_blanks_empties_and_duplicates_and_drops_entries_without_exactly_one_equals(string? text, string[] expected)
    {
        var pairs = AdConfig.ParserParams(text);

        Assert.Equal(expected, pairs.Select(p => p.Key + "|" + p.Value));
    }

    /// <summary>
    /// A list with nothing switched on still makes the configuration ready; only an empty parameter
    /// does not. In the last row " fb" keeps its blank, and "vg=1 " is left out because its value
    /// is "1 " and not "1".
    /// </summary>
    public static TheoryData<string, bool, string[]> Providers => new()
    {
        { "", false, [] },
        { "admob=0;fb=2", true, [] },
        { "ironsrc=1;admob=1;ironsrc=1", true, ["ironsrc", "admob", "ironsrc"] },
        { "own=1; fb=1;vg=1 ", true, ["own", " fb"] },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void Ad_provider_makes_the_configuration_ready_and_lists_the_keys_switched_on_in_order(string providers, bool ready, string[] expected)
    {
        using var f = new AdsFixture();
        f.Params(("ad_provider", providers));
        var conf = new AdConfig();

        conf.Init();

        Assert.Equal(ready, conf.isInit);
        Assert.Equal(expected, conf.providers);
    }

    /// <summary>
    /// Kinds are banner, interstitial and video; pacing is times, video_cap, video_menu and delay,
    /// with 3, 100, 10 and 2 when absent. An unreadable number gives the default for the first
    /// three but 0 for delay. In the third row banner stays off: the first value is "1 " and the
    /// second key starts with a blank. An entry like delay=1=2 is dropped whole, so delay keeps 2.
    /// </summary>
    public static TheoryData<string, string, bool[], int[]> Opts => new()
    {
        { "", "", [false, false, false], [3, 100, 10, 2] },
        { "banner_on=1;full_on=1;rewardedvideo_on=1", "times=5;video_cap=7;video_menu=1;delay=4", [true, true, true], [5, 7, 1, 4] },
        { "banner_on=1 ; banner_on=1;full_on=1;full_on=0", "times=x;video_cap=;video_menu=?", [false, false, false], [3, 100, 10, 2] },
        { "full_on=0;full_on=1;rewardedvideo_on=2", "delay=soon", [false, true, false], [3, 100, 10, 0] },
        { "banner_on=1", "times=-1;delay=0;times= 6 ;x=9", [true, false, false], [6, 100, 10, 0] },
        { "banner_on=1=1;rewardedvideo_on=1", "video_cap=+3;delay=1=2", [false, false, true], [3, 3, 10, 2] },
    };

    [Theory]
    [MemberData(nameof(Opts))]
    public void Ad_opts_and_the_pacing_take_the_last_occurrence_and_their_fallbacks(string adOpts, string extra, bool[] kinds, int[] pacing)
    {
        using var f = new AdsFixture();
        f.Params(("ad_provider", "ironsrc=1"), ("ad_opts", adOpts), ("full_opts_extra", extra));
        var conf = new AdConfig();

        conf.Init();

        Assert.Equal(kinds, new[] { conf.showBanner, conf.showInterstitial, conf.showRewardedVideo });
        Assert.Equal(pacing, new[] { conf.showInterval, conf.showVideoTimes, conf.menuVideoInterval, conf.delay });
        Assert.Equal(AdBannerPosition.Bottom, conf.bannerPosition);
    }

    [Fact]
    public void Every_list_reader_reads_the_source_afresh_and_gives_nothing_before_the_first_init()
    {
        using var f = new AdsFixture();
        f.Params(("banner_opts", "a=1"), ("full_opts", "b=2"), ("video_opts", "c=3"), ("own_opts", "d=4"), ("fb_share", "e=5"),
            ("notification", "f=6"), ("app_opts", "g=7"), ("ip_filter", "h=8"), ("ad_build", "i=9"), ("x_ids", "j=10"));
        var conf = new AdConfig();
        // The readers stand in the same order as the parameters above, whose keys run from a to j.
        // A reader tied to the wrong parameter would put a letter out of place in the joined text.
        Func<List<KeyValuePair<string, string>>>[] readers =
        [
            conf.GetBannerOpts, conf.GetInterstitialOpts, conf.GetVideoOpts, conf.GetOwnOpts, conf.GetFBShareOpts,
            conf.GetNotification, conf.GetAppOpts, conf.GetIpFilterOpts, conf.GetAdBuildOpts, () => conf.GetAdConfiguration("x_ids"),
        ];
        // The values are already online, but the readers return nothing until Init has run.
        Assert.All(readers, r => Assert.Empty(r()));
        Assert.Equal("", conf.GetValue("banner_opts"));

        conf.Init();
        Assert.Equal("abcdefghij", string.Concat(readers.Select(r => r().Single().Key)));

        // Replaces the whole set without a new Init: banner_opts shows the new keys and app_opts
        // is gone.
        f.Params(("banner_opts", "z=1;y=2"));
        Assert.Equal(["z", "y"], conf.GetBannerOpts().Select(p => p.Key));
        Assert.Empty(conf.GetAppOpts());
        // Init ran but found no ad_provider, so the lists can be read although the configuration
        // is not ready.
        Assert.False(conf.isInit);
    }

    [Fact]
    public void Each_init_resets_the_fields_but_keeps_appending_providers()
    {
        using var f = new AdsFixture();
        f.Params(("ad_provider", "ironsrc=1"), ("ad_opts", "banner_on=1"), ("full_opts_extra", "times=9"));
        var conf = new AdConfig();
        conf.Init();
        // This also removes ad_opts and full_opts_extra, so the second Init has to put showBanner
        // back to false and the interval from 9 to 3.
        f.Params(("ad_provider", "own=1"));

        conf.Init();

        // The provider list is not cleared, so calling Init twice with the same value would list
        // its providers twice.
        Assert.Equal(["ironsrc", "own"], conf.providers);
        Assert.False(conf.showBanner);
        Assert.Equal(3, conf.showInterval);
    }
}
