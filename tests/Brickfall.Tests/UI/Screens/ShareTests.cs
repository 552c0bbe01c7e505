/*
 * Walks the share flow from the options dialog: a tap opens a ShareSheet, its buttons end the
 * share, and the tests then compare analytics events, log lines, the daily mark and the coin
 * balance. The tests that go through the game's screens run on GameFixture, while the failure and
 * start-up tests drive FBSdk directly on an AdsFixture. The recorded analytics events and
 * AdSdk.Clock are static, so they outlive a test: EmulatedPhone.Reset is passed in to run before
 * the load, and the clock is put back in a finally block.
 */
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Ads;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public sealed class ShareTests
{
    /// <summary>
    /// Reads the balance from the user data at each use, so a local copy taken before a share keeps
    /// the old value for comparison.
    /// </summary>
    private static int Coins => DataUser.Instance!.GetDataUser().coins;

    /// <summary>
    /// Needs the home screen showing with its options dialog closed. The sheet has to exist as soon
    /// as the tap returns, and Assert.Single also fails if the tap opened two.
    /// </summary>
    private static ShareSheet OpenSheetFromOptions(GameFixture g)
    {
        g.TapAndSettle(g.Ui.uiHome!, "OptionButton");
        var options = g.Ui.uiOption!;
        Assert.True(options.mShareBtn!.ActiveInHierarchy);
        g.Tap(options, "Share");
        return Assert.Single(g.Engine.FindObjectsOfType<ShareSheet>());
    }

    /// <summary>
    /// Keeps the events in the order they were recorded, so comparing with an array checks their
    /// order as well as their number.
    /// </summary>
    private static string[] ShareEvents() =>
        EmulatedPhone.AnalyticsEvents.Where(e => e.Key == "FaceBookShare").Select(e => e.Value!).ToArray();

    [Fact]
    public void The_options_share_button_opens_the_sheet_with_the_link_and_a_share_pays_the_gift_once()
    {
        using var g = new GameFixture(beforeLoad: EmulatedPhone.Reset, startAtHome: true);
        var coins = Coins;

        var sheet = OpenSheetFromOptions(g);
        Assert.Equal(AdSdk.DefaultFbShareUrl, sheet.Link);
        // Opening the sheet already reports Enter; the outcome is a second event that follows once
        // the player has chosen.
        Assert.Equal(["Enter"], ShareEvents());
        // The sheet lies over the game: a tap on the options dialog's close button lands on the sheet's backdrop.
        g.Tap(g.Ui.uiOption!, "Close");
        Assert.True(g.Ui.uiOption!.IsShow());

        g.TapAt(sheet.ShareButton!.Transform);
        g.Settle();
        Assert.False(sheet.IsAlive());
        Assert.True(g.Logged("FB.ShareLink success!"));
        Assert.Equal(["Enter", "Success"], ShareEvents());
        Assert.True(FBSdk.Instance!.TodayShareSuccess());
        // The balance is read only after the gift dialog is confirmed, so the test does not fix
        // whether the share or the OK tap adds the 5 coins.
        g.TapAndSettle(g.Ui.uiGetGiftAds!, "OKBtn");
        Assert.Equal(coins + 5, Coins);

        // Ten more frames let a late second payment show itself.
        g.Frames(10);
        Assert.Equal(coins + 5, Coins);
    }

    [Fact]
    public void Only_the_first_share_of_a_day_pays_even_after_a_relaunch_and_the_next_day_pays_again()
    {
        using var run = new TestRun();
        var clock = new ManualClock { Now = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero) };
        // The clock is swapped before the fixture loads the game, so the whole run sees 10:00 UTC
        // on 24 December.
        AdSdk.Clock = clock;
        try
        {
            using var g = new GameFixture(beforeLoad: EmulatedPhone.Reset, startAtHome: true);
            var coins = Coins;

            // Finishes the sheet that is already open, or opens one from the options dialog if
            // there is none, and returns the resulting balance. The options dialog must therefore
            // be open at each call.
            int ShareOnce()
            {
                var sheet = g.Engine.FindObjectsOfType<ShareSheet>().SingleOrDefault() ?? ShareFromOpenOptions(g);
                g.TapAt(sheet.ShareButton!.Transform);
                g.Settle();
                // A share that pays nothing opens no gift dialog, so OK is tapped only if one is
                // there. IsAlive comes first because the field can be empty or hold a closed
                // dialog.
                if (g.Ui.uiGetGiftAds.IsAlive() && g.Ui.uiGetGiftAds!.IsShow()) g.TapAndSettle(g.Ui.uiGetGiftAds, "OKBtn");
                return Coins;
            }

            OpenSheetFromOptions(g);
            Assert.Equal(coins + 5, ShareOnce());
            Assert.Equal(UIOption.SharedToday, g.Ui.uiOption!.mShareLabel!.Content);
            // The first call used up the sheet opened above, so this one opens its own. The share
            // goes through, but the balance stays at +5.
            Assert.Equal(coins + 5, ShareOnce());
            Assert.True(g.Logged("FBSdk today's share was rewarded already"));

            // The relaunch shows that the daily mark is read back from the save and does not live
            // only in memory.
            g.Relaunch();
            clock.Advance(TimeSpan.FromHours(13)); // 23:00, the same day
            OpenSheetFromOptions(g);
            Assert.Equal(UIOption.SharedToday, g.Ui.uiOption!.mShareLabel!.Content);
            Assert.Equal(coins + 5, ShareOnce());

            // 23:00 plus two hours is 01:00 on 25 December. The options dialog is still open, and
            // one frame is enough for its label to offer the gift again.
            clock.Advance(TimeSpan.FromHours(2));
            g.Frames(1);
            Assert.Equal(UIOption.ShareOffer, g.Ui.uiOption!.mShareLabel!.Content);
            // Four shares, of which the first of each day paid: 2 × 5 = 10.
            Assert.Equal(coins + 10, ShareOnce());
        }
        finally
        {
            AdSdk.Clock = TimeProvider.System;
        }
    }

    /// <summary>
    /// Unlike OpenSheetFromOptions, starts with the options dialog already open, so it taps no home
    /// button.
    /// </summary>
    private static ShareSheet ShareFromOpenOptions(GameFixture g)
    {
        g.Tap(g.Ui.uiOption!, "Share");
        return Assert.Single(g.Engine.FindObjectsOfType<ShareSheet>());
    }

    [Fact]
    public void A_cancelled_share_reports_the_cancel_and_pays_nothing()
    {
        using var g = new GameFixture(beforeLoad: EmulatedPhone.Reset, startAtHome: true);
        var coins = Coins;
        var sheet = OpenSheetFromOptions(g);

        g.TapAt(sheet.CancelButton!.Transform);
        g.Settle();

        Assert.False(sheet.IsAlive());
        Assert.True(g.Logged("FB.ShareLink result.Cancelled: True"));
        Assert.Equal(["Enter", "Cancel"], ShareEvents());
        Assert.False(g.Ui.uiGetGiftAds.IsAlive() && g.Ui.uiGetGiftAds!.IsShow());
        // A cancel leaves the day's gift unclaimed.
        Assert.False(FBSdk.Instance!.TodayShareSuccess());
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void The_pause_dialog_has_no_share_button()
    {
        // Without startAtHome the fixture begins in a game. Pausing shows the same uiOption dialog
        // that home opens, so the share button has to be hidden for this use.
        using var g = new GameFixture(beforeLoad: EmulatedPhone.Reset);
        g.TapAndSettle(g.Ui.uiGame!, "PauseButton");

        Assert.False(g.Ui.uiOption!.mShareBtn!.ActiveInHierarchy);
    }

    /// <summary>
    /// The phone row fails on the link, which is not a web address; the desktop row has a valid
    /// link and fails because the device has no social SDK.
    /// </summary>
    public static TheoryData<AppPlatform, string, string> Failures => new()
    {
        { AppPlatform.Phone, "url=mailto:someone@example.com", "FB.ShareLink result.Error: Not a link that can be shared: 'mailto:someone@example.com'" },
        { AppPlatform.Desktop, "url=https://example.com", "FB.ShareLink result.Error: No social SDK on this device" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_share_logs_the_error_and_pays_nothing(AppPlatform platform, string fbShare, string errorLine)
    {
        using var f = new AdsFixture(platform, recordAnalytics: false);
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("fb_share", fbShare));
        // Counts the reward broadcast; a failed share must not raise it.
        var broadcast = 0;
        f.Test.Engine.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => broadcast++);

        FBSdk.Instance!.Share();
        f.Test.Frames(3);

        Assert.Equal(1, f.Logged(errorLine));
        Assert.Equal(1, f.Logged("ShareOnError msg = ShareLink error!"));
        Assert.Equal(0, broadcast);
        Assert.Empty(f.Test.Engine.FindObjectsOfType<ShareSheet>());
        // On the phone the attempt is reported before the link is refused, so Enter stands alone
        // with no outcome event. The desktop records nothing.
        Assert.Equal(platform == AppPlatform.Phone ? new[] { ("FaceBookShare", (string?)"Enter") } : [], EmulatedPhone.AnalyticsEvents);
    }

    [Fact]
    public void The_social_sdk_is_initialised_once_at_the_start_of_the_ads()
    {
        using var f = new AdsFixture();
        Assert.False(FBSdk.Instance!.IsInitialized());

        AdLogicManager.Instance!.InitAds(f.Canvas);
        // InitAds has already initialised the SDK, so this second Init must be a no-op; the single
        // log line below proves it.
        FBSdk.Instance.Init();

        Assert.True(FBSdk.Instance.IsInitialized());
        Assert.Equal(1, f.Logged("Phone: social SDK initialised"));
    }
}
