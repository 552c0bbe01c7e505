using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Runtime;
using Brickfall.Tests.Ads;
using Brickfall.UI;

namespace Brickfall.Tests.Phone;

public sealed class AnalyticsLogTests
{
    private static List<(string Class, string Method, string Args, DateTimeOffset Time)> Lines(AdsFixture f)
    {
        AnalyticsLog.Flush();
        var path = Path.Combine(f.DataPath, AnalyticsLog.FileName);
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var args = string.Join(", ", root.GetProperty("args").EnumerateArray().Select(a => a.ToString()));
            return (root.GetProperty("class").GetString()!, root.GetProperty("method").GetString()!, args,
                DateTimeOffset.Parse(root.GetProperty("time").GetString()!));
        }).ToList();
    }

    [Fact]
    public void A_line_carries_the_time_of_its_report_though_it_is_written_later_on_the_writers_thread()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        var times = new List<DateTimeOffset>();
        for (var i = 0; i < 50; i++)
        {
            times.Add(f.Clock.GetUtcNow());
            f.Sdk.UmengOnEvent("GameOver", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            f.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var reports = Lines(f).Where(l => l.Method == "onEvent").ToList();
        Assert.Equal(times, reports.Select(r => r.Time));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"com.unity3d.player.UnityPlayerActivity, GameOver, {i}"), reports.Select(r => r.Args));
    }

    [Fact]
    public void Every_report_the_game_sends_is_one_json_line_with_time_class_method_and_arguments()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        f.Clock.Advance(TimeSpan.FromSeconds(5));

        f.Sdk.UmengOnEvent("GameOver", "12");
        f.Sdk.UmengOnEvent("Opened");
        f.Sdk.UmengStartLevel("7");
        f.Sdk.UmengFinishLevel("7");
        f.Sdk.UmengFailLevel("8");
        f.Sdk.OnPause();
        f.Sdk.OnResume();
        Tavrik.Utils.UmengOnEvnet("UmengMorePlayNowEvent", "com.example.app");

        const string Agent = "com.umeng.analytics.game.UMGameAgent";
        const string Activity = "com.unity3d.player.UnityPlayerActivity";
        var lines = Lines(f);
        Assert.Equal(
        [
            ("com.umeng.analytics.MobclickAgent$EScenarioType", "E_UM_GAME", ""),
            (Agent, "setScenarioType", Activity + ", com.umeng.analytics.MobclickAgent$EScenarioType"),
            (Agent, "init", Activity),
            ("com.umeng.commonsdk.UMConfigure", "init", Activity + ", 1, "),
            (Agent, "onResume", Activity),
            (Agent, "onEvent", Activity + ", GameOver, 12"),
            (Agent, "onEvent", Activity + ", Opened"),
            (Agent, "startLevel", "7"),
            (Agent, "finishLevel", "7"),
            (Agent, "failLevel", "8"),
            (Agent, "onPause", Activity),
            (Agent, "onResume", Activity),
            ("com.umeng.analytics.MobclickAgent", "onEvent", Activity + ", UmengMorePlayNowEvent, com.example.app"),
        ], lines.Select(l => (l.Class, l.Method, l.Args)));
        Assert.Equal(f.Clock.Now, lines[^1].Time);
        Assert.Contains("UmengStartLevel umengid: 7", f.Info);
        Assert.Equal([("GameOver", "12"), ("Opened", null), ("UmengMorePlayNowEvent", "com.example.app")], EmulatedPhone.AnalyticsEvents);
    }

    [Fact]
    public void Off_the_phone_nothing_is_written()
    {
        using var f = new AdsFixture(AppPlatform.Desktop, recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);

        f.Sdk.UmengOnEvent("GameOver", "12");
        AnalyticsLog.Flush();

        Assert.False(File.Exists(Path.Combine(f.DataPath, AnalyticsLog.FileName)));
    }

    [Fact]
    public void The_online_configuration_agent_answers_from_the_remote_settings()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        var source = new UmengRemoteConfig();
        Assert.Equal("", source.GetValue("ad_provider"));
        source.Init();
        Assert.Equal("", source.GetValue("ad_provider"));

        f.Params(("ad_provider", "ironsrc=1"));

        Assert.True(source.ready);
        Assert.Equal("ironsrc=1", source.GetValue("ad_provider"));
        Assert.Equal(["getInstance", "updateOnlineConfig", "setDebugMode", "getConfigParams", "getConfigParams"],
            Lines(f).Where(l => l.Class == UmengRemoteConfig.AgentClass).Select(l => l.Method));
    }

    [Fact]
    public void The_engine_settings_source_logs_every_lookup_and_the_update()
    {
        using var f = new AdsFixture();
        var source = new UnityRemoteConfig();
        Assert.Equal("", source.GetValue("k"));
        source.Init();

        f.Params(("k", "v"));

        Assert.Equal("v", source.GetValue("k"));
        Assert.Equal("", source.GetValue("missing"));
        Assert.Equal(
        [
            "UnityRemoteConfig GetValue key: k, value: , ready: False", "UnityRemoteConfig UpdatedEventHandler",
            "UnityRemoteConfig GetValue key: k, value: v, ready: True", "UnityRemoteConfig GetValue key: missing, value: , ready: True",
        ], f.Info.Where(l => l.StartsWith("UnityRemoteConfig", StringComparison.Ordinal)));
    }
}
