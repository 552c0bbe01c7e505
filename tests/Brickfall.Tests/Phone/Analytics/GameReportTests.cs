using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Phone.Analytics;
using Brickfall.Tests.Ads;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>The game's own reports and the phone store's, through the doors they take, as events.</summary>
public sealed class GameReportTests
{
    [Fact]
    public void The_games_reports_go_through_the_analytics_agent_and_floors_only_every_tenth()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        using var analytics = new PhoneAnalyticsScope(f.DataPath, f.Clock);

        f.Sdk.ReportGameStart(resumed: false, "g1");
        foreach (var floor in new[] { 1, 9, 10, 11, 20, 25 }) f.Sdk.ReportFloorReached(floor, "g1");
        f.Sdk.ReportGameOver(25, "g1");
        f.Sdk.UmengOnEvent("GameOver", "25");
        f.Sdk.ReportContinue("video");
        f.Sdk.ReportPromoShown("com.example.other");
        f.Sdk.ReportPromoCollected("com.example.other", 200);

        var events = analytics.Events().Where(e => !e.GetProperty("name").GetString()!.StartsWith("report.", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "game_start {\"resumed\":false,\"game_id\":\"g1\"}", "floor_reached {\"floor\":10,\"game_id\":\"g1\"}", "floor_reached {\"floor\":20,\"game_id\":\"g1\"}", "game_over {\"floor\":25,\"game_id\":\"g1\"}",
            "continue {\"paid\":\"video\"}", "promo_shown {\"game\":\"com.example.other\",\"source\":\"more\"}",
            "promo_collected {\"package\":\"com.example.other\",\"coins\":200}",
        ], events.Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("args").GetRawText()}"));
        // The agent's own calls are events too, and analytics.jsonl holds only those.
        Assert.Single(analytics.Events(), e => e.GetProperty("name").GetString() == "report.onEvent");
        AnalyticsLog.Flush();
        Assert.DoesNotContain("onEventObject", File.ReadAllText(AnalyticsLog.PathIn(f.DataPath)));
    }

    [Fact]
    public void The_store_reports_a_page_with_its_referrer_and_an_install()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        using var analytics = new PhoneAnalyticsScope(f.DataPath, f.Clock);

        Assert.True(EmulatedStore.TryOpen("market://details?id=com.example.other&referrer=utm_source%3Dmore_list"));
        EmulatedStore.Install();
        EmulatedStore.Back();

        Assert.Equal(
            ["store_page {\"package\":\"com.example.other\",\"referrer\":\"utm_source=more_list\"}", "install {\"package\":\"com.example.other\",\"referrer\":\"utm_source=more_list\"}"],
            analytics.Events().Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("args").GetRawText()}"));
    }

    [Theory]
    [InlineData(29.9, "report.onPause, report.onResume", false)]
    [InlineData(30, "report.onPause, session_end, report.onResume", true)]
    public void The_agents_pause_and_resume_drive_the_session(double away, string expected, bool renewed)
    {
        using var f = new AdsFixture(recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        using var analytics = new PhoneAnalyticsScope(f.DataPath, f.Clock);

        f.Sdk.OnPause();
        f.Clock.Advance(TimeSpan.FromSeconds(away));
        f.Sdk.OnResume();

        var events = analytics.Events();
        Assert.Equal(expected, string.Join(", ", events.Select(e => e.GetProperty("name").GetString())));
        Assert.Equal(renewed, events[0].GetProperty("session").GetString() != events[^1].GetProperty("session").GetString());
    }

    [Fact]
    public void Off_the_phone_nothing_is_reported()
    {
        using var f = new AdsFixture(Brickfall.Runtime.AppPlatform.Desktop, recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        using var analytics = new PhoneAnalyticsScope(f.DataPath, f.Clock);
        f.Sdk.ReportGameStart(resumed: true, "g1");
        Assert.Empty(analytics.Events());
    }
}
