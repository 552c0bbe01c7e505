using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Brickfall.Services.Settings;
using Brickfall.Tests.Services.MakerConsole;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Services.Settings;

/// <summary>
/// Two instances, each with a content folder of its own (no shared disk), on one PostgreSQL: what the maker changes
/// on one is in force on the other, and both answer alike.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class SettingsAcrossInstancesTests(PostgresClusterHolder postgres, ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [PostgresFact]
    public async Task Every_kind_of_change_made_on_one_instance_is_in_force_on_the_other()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        using var a = new ConsoleServer(storeSetting: url, publicUrl: "http://players.example");
        using var b = new ConsoleServer(storeSetting: url, publicUrl: "http://players.example");
        var key = a.ChangeKey();
        var lags = new List<(string Change, double Ms)>();

        async Task Applied(string change, Func<HttpResponseMessage> make, Func<bool> inForceOnB)
        {
            using var answer = make();
            Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
            var clock = Stopwatch.StartNew();
            while (!inForceOnB())
            {
                Assert.True(clock.Elapsed < Patience, $"{change}: not in force on the other instance after {Patience}");
                await Task.Delay(5);
            }
            lags.Add((change, clock.Elapsed.TotalMilliseconds));
        }

        await Applied("fill rate", () => a.Post("/console/api/networks/admob", new { fill_rate = 0.0 }, key),
            () => Services(b).GetProperty("networks").GetProperty("admob").GetProperty("fill_rate").GetDouble() == 0);
        Assert.DoesNotContain(Enumerable.Range(0, 20), n => Json(b, $"/ads/admob/video?unit=u&n={n}").GetProperty("fill").GetBoolean());

        await Applied("parameter", () => a.Post("/console/api/parameters", new { key = "ad_build", value = "console-9" }, key),
            () => Json(b, "/remote_config/params.json").GetProperty("ad_build").GetString() == "console-9");
        Assert.Equal(a.Get("/remote_config/params.json").Headers.ETag, b.Get("/remote_config/params.json").Headers.ETag);
        Assert.Equal(Json(a, "/remote_config/generation").GetProperty("generation").GetString(), Json(b, "/remote_config/generation").GetProperty("generation").GetString());

        await Applied("fault preset", () => a.Post("/console/api/faults", new { preset = "Ad server answers 500", on = true }, key),
            () => b.Get("/ads/admob/video?unit=u").StatusCode == HttpStatusCode.InternalServerError);
        Assert.Equal("Ad server answers 500", Services(b).GetProperty("faults")[0].GetProperty("preset").GetString());

        var generation = Json(b, "/remote_config/generation").GetProperty("generation").GetString();
        await Applied("refresh request", () => a.Post("/console/api/refresh", new { }, key),
            () => Json(b, "/remote_config/generation").GetProperty("generation").GetString() != generation);

        Assert.Equal(Services(a).GetRawText(), Services(b).GetRawText());
        var history = Json(b, "/console/api/history").EnumerateArray().ToList();
        Assert.Equal(["refresh", "faults", "parameter", "network"], history.Select(c => c.GetProperty("kind").GetString()));
        Assert.All(history, c => Assert.Matches("^console session [0-9a-f]{8}$", c.GetProperty("who").GetString()));
        // Before the first change a parameter has no setting: the content's file holds its default.
        Assert.Equal(JsonValueKind.Null, history[2].GetProperty("before").ValueKind);
        Assert.Equal("\"console-9\"", history[2].GetProperty("after").GetString());
        foreach (var (change, ms) in lags) output.WriteLine($"{change}: in force on the other instance {ms:F0} ms after the answer (poll every {MakerSettings.PollInterval.TotalMilliseconds} ms)");
    }

    private static JsonElement Json(ConsoleServer s, string path) => JsonDocument.Parse(s.Text(path)).RootElement.Clone();

    private static JsonElement Services(ConsoleServer s) => Json(s, "/console/api/services");
}
