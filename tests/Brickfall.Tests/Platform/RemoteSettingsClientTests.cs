using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Platform;

public sealed class RemoteSettingsClientTests
{
    private const string Document = "/remote_config/params.json";

    [Fact]
    public void Parameters_arrive_in_the_background_with_an_update_on_the_main_thread_and_unknown_keys_read_empty()
    {
        using var f = new ServicesFixture();
        var mainThread = Environment.CurrentManagedThreadId;
        var updates = new List<int>();
        RemoteSettings.Updated += () => updates.Add(Environment.CurrentManagedThreadId);

        RemoteSettingsClient.Launch();
        Assert.Equal("", RemoteSettings.GetString("ad_provider"));
        Assert.Equal("default", RemoteSettings.Source);
        f.FramesUntil(() => updates.Count == 1, 10);

        Assert.Equal([mainThread], updates);
        Assert.Equal("network", RemoteSettings.Source);
        Assert.Equal("own=1;admob=1;fb=1;vg=1;u3d=1;ironsrc=1", RemoteSettings.GetString("ad_provider"));
        Assert.Equal($"conf={f.Server.BaseUrl}/remote_config/conf/normal.conf", RemoteSettings.GetString("own_opts").Split(';')[0]);
        Assert.Equal("", RemoteSettings.GetString("no_such_key"));
        Assert.Equal(1, f.Logged($"RemoteSettings: {RemoteSettings.Count} values from network"));
    }

    [Fact]
    public void A_restart_without_network_answers_from_the_disk_copy()
    {
        using var f = new ServicesFixture();
        var client = RemoteSettingsClient.Launch();
        f.FramesUntil(() => RemoteSettings.Source == "network", 10);
        ServicesFixture.Finish(client.DiskWrite);
        var received = RemoteSettings.GetString("video_opts");

        f.Restart();
        f.Faults.Add(new FaultRule { Path = Document, Drop = true });
        RemoteSettingsClient.Launch();

        Assert.Equal("disk", RemoteSettings.Source);
        Assert.Equal(received, RemoteSettings.GetString("video_opts"));
        f.Test.Frames(3);
        Assert.Equal("disk", RemoteSettings.Source);
        Assert.Equal(received, RemoteSettings.GetString("video_opts"));
        Assert.Single(f.LogAt(LogLevel.Warning), l => l.StartsWith("RemoteSettings: fetch failed (Error", StringComparison.Ordinal) && l.EndsWith("keeping the values from disk", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public void A_garbled_document_keeps_the_values_held(string document)
    {
        using var f = new ServicesFixture();
        f.SetContent("remote_config/params.json", document);

        RemoteSettingsClient.Launch();
        f.Test.Frames(3);

        Assert.Equal("default", RemoteSettings.Source);
        Assert.Equal(0, RemoteSettings.Count);
        Assert.False(File.Exists(RemoteSettingsClient.DiskPath));
    }

    [Fact]
    public void The_document_is_fetched_again_after_each_refresh_period_and_a_failure_is_tried_again()
    {
        using var f = new ServicesFixture();
        f.Faults.Add(new FaultRule { Path = Document, Status = 500, Times = 1 });
        var client = RemoteSettingsClient.Launch();
        client.RefreshSeconds = 2;

        f.Test.RunFor(1);
        Assert.Equal(0, client.NetworkUpdates);
        f.Test.RunFor(1.5);
        Assert.Equal(1, client.NetworkUpdates);
        f.SetContent("remote_config/params.json", "{\"ad_provider\":\"admob=1\"}");
        f.Test.RunFor(2);

        Assert.Equal(2, client.NetworkUpdates);
        Assert.Equal(3, f.RequestsTo(Document));
        Assert.Equal("admob=1", RemoteSettings.GetString("ad_provider"));
        Assert.Equal("", RemoteSettings.GetString("video_opts"));
    }

    [Fact]
    public void A_parameter_the_maker_changes_in_the_console_reaches_a_running_game_at_its_next_change_check()
    {
        using var f = new ServicesFixture();
        var client = RemoteSettingsClient.Launch();
        client.ChangeCheckSeconds = 1;
        f.Test.RunFor(0.5);
        Assert.Equal("build=demo", RemoteSettings.GetString("ad_build"));

        SetFromTheConsole(f, "ad_build", "build=console");
        f.Test.RunFor(1.5);

        Assert.Equal("build=console", RemoteSettings.GetString("ad_build"));
        Assert.Equal(2, client.NetworkUpdates);
        Assert.Equal(1, f.Logged("RemoteSettings: the services' parameters changed; fetching them now"));
        f.Test.RunFor(3);
        Assert.Equal(2, client.NetworkUpdates);
    }

    [Fact]
    public async Task An_enrolment_the_parameters_bring_is_stored_with_the_games_version_and_profile()
    {
        using var f = new ServicesFixture();
        PostFromTheConsole(f, "/console/api/experiments", new { name = "reward", enrol_existing = true, variants = new object[] { new { name = "a", share = 1 }, new { name = "b", share = 1 } } });
        PostFromTheConsole(f, "/console/api/experiments/reward/start", new { });
        using var analytics = new Brickfall.Tests.Phone.Analytics.PhoneAnalyticsScope(f.DataPath, gameVersion: "2.3.4+test");

        RemoteSettingsClient.Launch();
        f.FramesUntil(() => RemoteSettings.Source == "network", 10);

        IReadOnlyList<object?[]> stored = [];
        for (var i = 0; i < 100 && stored.Count == 0; i++, Thread.Sleep(20))
            stored = await Brickfall.Services.Analytics.AnalyticsStoreQueries.QueryAsync(f.Server.Analytics, "SELECT install, version, profile FROM events WHERE name = 'experiment_enrolled'", [], default);
        Assert.Equal([Brickfall.Phone.Analytics.DeviceAnalytics.InstallId, "2.3.4+test", "phone"], Assert.Single(stored));
    }

    /// <summary>What the console's page does when the maker sets a parameter: read the page's change key, then post.</summary>
    private static void SetFromTheConsole(ServicesFixture f, string key, string value) => PostFromTheConsole(f, "/console/api/parameters", new { key, value });

    private static void PostFromTheConsole(ServicesFixture f, string path, object body)
    {
        using var browser = new HttpClient();
        var page = browser.GetStringAsync(f.Url("/console")).GetAwaiter().GetResult();
        var changeKey = System.Text.RegularExpressions.Regex.Match(page, "console-change-key\" content=\"([^\"]+)\"").Groups[1].Value;
        using var change = new HttpRequestMessage(HttpMethod.Post, f.Url(path))
        {
            Content = System.Net.Http.Json.JsonContent.Create(body),
        };
        change.Headers.Add(Brickfall.Services.MakerConsole.ConsoleAccess.ChangeHeader, changeKey);
        Assert.True(browser.SendAsync(change).GetAwaiter().GetResult().IsSuccessStatusCode);
    }
}
