/*
 * Checks the getters that turn online parameters into game switches, from the notification
 * schedule and rating count to links and the IP filter. StartConfigured makes the configuration
 * ready; without that the getters must fall back to their defaults, whatever is online. Most of
 * the rules concern duplicates and malformed values, which differ from one parameter to another.
 * The settings file test changes static settings and has to undo that itself.
 */
using Brickfall.Ads;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class OnlineSwitchTests
{
    /// <summary>
    /// Entries take effect from left to right, and timespan counts only while the latest exe is 1.
    /// So "exe=1;timespan=5;exe=0;timespan=9" gives 5, and a timespan ahead of exe=1 leaves the
    /// default 24, 72, 120. An empty timespan after exe=1 clears the schedule instead of restoring
    /// the default, and 1.5, x and an empty piece are skipped.
    /// </summary>
    public static TheoryData<string, int[]> Schedules => new()
    {
        { "", [24, 72, 120] },
        { "exe=1;timespan=12,36", [12, 36] },
        { "timespan=12,36;exe=1", [24, 72, 120] },
        { "exe=1;timespan=5;exe=0;timespan=9", [5] },
        { "exe=0;timespan=5", [24, 72, 120] },
        { "exe=1;timespan= 6 ,+7,-1", [6, 7, -1] },
        { "exe=1;timespan=4,1.5,x,,8", [4, 8] },
        { "exe=1;timespan=", [] },
        { "exe=1;timespan=1;timespan=2,3", [2, 3] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_notification_schedule_changes_only_after_exe_1_and_skips_pieces_that_are_not_whole_numbers(string notification, int[] hours)
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("notification", notification));

        Assert.Equal(hours, f.Sdk.GetNotificationContent());
    }

    [Fact]
    public void App_opts_take_the_first_occurrence_and_fb_share_the_last()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1;own=1"),
            ("app_opts", "rate_pop=3;rate_pop=5;force_redirect=1;force_redirect=0;redirect_url=https://a.example.com;redirect_url=b"),
            ("fb_share", "url=https://first.example.com;url=https://last.example.com"),
            ("ip_filter", "check=http://check.example.com;exe=0;exe=1"),
            ("extra", "raw=1"));

        Assert.Equal(3, f.Sdk.GetRatePopTimes());
        Assert.True(f.Sdk.IsForceRedirect());
        Assert.Equal("https://a.example.com", f.Sdk.GetRedirectUrl());
        Assert.Equal("https://last.example.com", f.Sdk.GetFbShareUrl());
        // The first exe in ip_filter wins too: exe=0 turns the filter off and the later exe=1 is
        // ignored.
        Assert.False(f.Sdk.IsFilterIp());
        Assert.Equal("http://check.example.com", f.Sdk.GetCheckUrl());
        Assert.Equal("raw=1", f.Sdk.GetOnlineParam("extra"));
        Assert.Equal(["raw"], f.Sdk.GetRemoteConfig("extra").Select(p => p.Key));
        Assert.True(f.Sdk.IsShowProvider("own"));
        // A provider is matched by its whole key, so sharing the start of a name is not enough.
        Assert.False(f.Sdk.IsShowProvider("ironsrc_x"));
        Assert.True(f.Sdk.IsAdConfInited());
    }

    [Fact]
    public void The_parameter_getters_follow_the_online_values_during_the_run()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("app_opts", "rate_pop=2"));
        Assert.Equal(2, f.Sdk.GetRatePopTimes());

        // No second start follows: the getters read the online value at each call. The new
        // ip_filter has no exe entry, so the filter stays on.
        f.Params(("ad_provider", "ironsrc=1"), ("app_opts", "rate_pop=7"), ("ip_filter", "check=x"));

        Assert.Equal(7, f.Sdk.GetRatePopTimes());
        Assert.True(f.Sdk.IsFilterIp());
    }

    /// <summary>
    /// Three reasons for having no ready configuration: a blocking gate, an open gate before the
    /// first poll, and a platform without ads.
    /// </summary>
    public static TheoryData<AppPlatform, bool> NotStarted => new()
    {
        { AppPlatform.Phone, true },
        { AppPlatform.Phone, false },
        { AppPlatform.Desktop, false },
    };

    /// <summary>Before the start, with the gate blocked, or off the phone: every getter gives its default.</summary>
    [Theory]
    [MemberData(nameof(NotStarted))]
    public void Without_a_ready_configuration_every_getter_gives_its_default(AppPlatform platform, bool gateBlocked)
    {
        using var f = new AdsFixture(platform);
        // Most of these values differ from the defaults, so a getter that read them too early
        // would be noticed.
        f.Params(("ad_provider", "own=1"), ("app_opts", "rate_pop=3;force_redirect=1;redirect_url=u;contact_email=c"),
            ("fb_share", "url=https://x.example.com"), ("notification", "exe=1;timespan=1"), ("ip_filter", "exe=0;check=c"));
        f.Answer(isDog: gateBlocked);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        // One frame is shorter than the 0.1 s before the first poll, so even with an open gate the
        // configuration is not ready yet.
        f.Test.Frame();

        Assert.Equal("", f.Sdk.GetOnlineParam("ad_provider"));
        Assert.Empty(f.Sdk.GetRemoteConfig("app_opts"));
        Assert.False(f.Sdk.IsAdConfInited());
        Assert.False(f.Sdk.IsShowProvider("own"));
        Assert.Equal(AdSdk.DefaultFbShareUrl, f.Sdk.GetFbShareUrl());
        Assert.Equal([24, 72, 120], f.Sdk.GetNotificationContent());
        Assert.Equal(0, f.Sdk.GetRatePopTimes());
        Assert.False(f.Sdk.IsForceRedirect());
        Assert.Equal("", f.Sdk.GetRedirectUrl());
        Assert.True(f.Sdk.GetVideoSwitch());
        Assert.False(f.Sdk.GetAdAfterRated());
        Assert.True(f.Sdk.IsFilterIp());
        Assert.Equal("", f.Sdk.GetCheckUrl());
        Assert.False(f.Sdk.IsShowSelfAd());
        Assert.False(f.Sdk.IsShowRewardBoard());
        Assert.False(f.Sdk.IsShowingQuitDialog());
        // The built-in address comes with the configuration object, which is made on the phone
        // even behind a blocked gate; on the desktop the getter gives an empty text.
        Assert.Equal(platform == AppPlatform.Phone ? AdLocalConfig.DefaultEmail : "", f.Sdk.GetContactEmail());
    }

    [Fact]
    public void The_settings_file_replaces_the_built_in_share_link_and_contact_address()
    {
        using var f = new AdsFixture();
        File.WriteAllText(Path.Combine(f.DataPath, SettingsFile.FileName),
            """{ "share_url": "https://share.example.com/brickfall", "contact_email": "help@example.com" }""");
        // The file must be written before this and InitAds called after it, so that the start sees
        // the new values.
        SettingsFile.Reload();
        try
        {
            AdLogicManager.Instance!.InitAds(f.Canvas);

            Assert.Equal("https://share.example.com/brickfall", f.Sdk.GetFbShareUrl());
            Assert.Equal("help@example.com", f.Sdk.GetContactEmail());
        }
        finally
        {
            // Runs even when an assertion fails. Deleting comes first, because reloading with the
            // file still there would carry its values into later tests.
            File.Delete(Path.Combine(f.DataPath, SettingsFile.FileName));
            SettingsFile.Reload();
        }
    }

    [Fact]
    public void The_more_list_state_is_only_what_was_set()
    {
        using var f = new AdsFixture();
        Assert.False(f.Sdk.IsShowingMoreDialog());
        f.Sdk.SetUIMoreState(true);
        Assert.True(f.Sdk.IsShowingMoreDialog());
    }
}
