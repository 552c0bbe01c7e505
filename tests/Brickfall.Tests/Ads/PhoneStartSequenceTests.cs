/*
 * Runs the main scene on the emulated phone from load to started ads and checks the order of the
 * log lines on the way. The parameters go through a JSON file into RemoteSettings, then the gate
 * flags are set by hand and the ad layer is told to go on. Afterwards the test reads the adapters
 * and parsed options from AdSdk, and looks for the analytics and alarm files in the data folder.
 */
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Ads;

/// <summary>The whole main scene on the phone, with online parameters read from a local file as a maker would set them up.</summary>
public sealed class PhoneStartSequenceTests(ITestOutputHelper output)
{
    private const string ParametersJson = """
        {
          "ad_provider": "ironsrc=1;othernet=1;ironsrc=1",
          "ad_opts": "banner_on=1;full_on=1;rewardedvideo_on=1",
          "full_opts_extra": "times=3;video_cap=100;video_menu=10;delay=2",
          "video_opts": "ironsrc_v=5",
          "app_opts": "switch_menu=1;rate_pop=3;contact_email=help@example.com",
          "notification": "exe=1;timespan=1,200"
        }
        """;

    [Fact]
    public void The_main_scene_starts_the_ads_once_the_gate_answers_and_leaves_analytics_and_reminders_in_the_data_folder()
    {
        // The resets run before the scene loads, so its startup code does not meet phone state or
        // settings left by an earlier test.
        using var g = new GameFixture(beforeLoad: () =>
        {
            EmulatedPhone.Reset();
            RemoteSettings.Reset();
        }, startAtHome: true);
        try
        {
            var file = Path.Combine(g.Scope.DataPath, "remote_settings.json");
            File.WriteAllText(file, ParametersJson);
            var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            g.RunFor(0.5);
            // Half a second of play without a gate answer must not start the ads; otherwise the
            // order checked below would prove nothing about the gate.
            Assert.False(AdSdk.Instance!.isAdInited);

            // Values have to be in place before the gate completes, because starting the ads reads
            // ad_provider from them.
            RemoteSettings.Apply(values, "disk");
            // What the gate's reply "not blocked" does: set the flags, then hand over to the ad layer.
            WatchDog.Instance!.isDog = false;
            WatchDog.Instance.isInit = true;
            AdLogicManager.Instance!.OnCheckDogCompleted();
            g.RunFor(0.5);

            var log = g.Scope.LogAt(LogLevel.Info).ToList();
            var sequence = log.Where(l => l.StartsWith("AdSdk", StringComparison.Ordinal) || l.StartsWith("SetNotifications", StringComparison.Ordinal)
                || l.StartsWith("UnityRemoteConfig GetValue key: ad_provider", StringComparison.Ordinal)).ToList();
            foreach (var line in sequence) output.WriteLine(line);

            // Gives the position of the first line with this prefix, so a logged value may go on
            // after the quoted part, as the longer ad_provider list does.
            int At(string line) => sequence.FindIndex(l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.True(At("SetNotifications timespan count: 3") < At("UnityRemoteConfig GetValue key: ad_provider, value: ironsrc=1"));
            Assert.True(At("UnityRemoteConfig GetValue key: ad_provider, value: ironsrc=1") < At("AdSdk InitAds ad = ironsrc"));
            // The 5 comes from ironsrc_v=5 in video_opts; the parameters give no banner or
            // interstitial priority, and those stay 0.
            Assert.True(At("AdSdk InitAds ad = ironsrc") < At("AdSdk GetPriority ironsrc priorityBanner = 0, priorityInterstitial = 0, priorityVideo = 5"));
            // The three entries in ad_provider end up as two adapters.
            Assert.Equal(2, AdSdk.Instance.adList.Count);
            Assert.Equal("help@example.com", AdSdk.Instance.GetContactEmail());
            Assert.Equal([1, 200], AdSdk.Instance.GetNotificationContent());

            AnalyticsLog.Flush();
            Assert.True(File.Exists(Path.Combine(g.Scope.DataPath, AnalyticsLog.FileName)));
            Assert.True(File.Exists(Path.Combine(g.Scope.DataPath, "pending_alarms.json")));
        }
        finally
        {
            RemoteSettings.Reset();
        }
    }
}
