using System.Text;
using System.Text.Json;
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime.Analytics;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Ads;
using Brickfall.Tests.Phone.Analytics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Primitives;

namespace Brickfall.Tests.Analytics;

/// <summary>
/// The one declaration of the analytics events held against every sender and the collector: each event a sender can
/// make is declared, with exactly its declared arguments and their types, the game's version and profile beside them;
/// the collector reads each as sent; and every declared event has a sender, so no figure reads a name nothing sends.
/// </summary>
public sealed class AnalyticsContractTests
{
    private const string Version = "9.8.7+contract";

    [Fact]
    public async Task Every_event_the_senders_make_is_declared_with_its_arguments_types_version_and_profile_and_the_collector_reads_it()
    {
        var lines = PhoneEvents();
        var server = await AdServerEvents();
        var read = EventLineReader.Read(Encoding.UTF8.GetBytes(string.Join('\n', lines.Select(l => l.GetRawText()))), DateTime.UtcNow);
        Assert.Null(read.Error);

        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (line, stored) in lines.Zip(read.Events))
        {
            var name = line.GetProperty(EventFields.Name).GetString()!;
            Assert.Equal(Version, line.GetProperty(EventFields.Version).GetString());
            Assert.Equal(EventFields.Profiles.Phone, line.GetProperty(EventFields.Profile).GetString());
            Assert.Equal((name, Version, EventFields.Profiles.Phone), (stored.Name, stored.Version, stored.Profile));
            if (AnalyticsEvents.IsAgentCall(name)) continue;
            AssertDeclared(name, line.GetProperty(EventFields.Network).GetString()!, line.GetProperty(EventFields.Args));
            made.Add(name);
        }
        foreach (var e in server)
        {
            Assert.Equal((Version, EventFields.Profiles.Phone), (e.Version, e.Profile));
            using var args = JsonDocument.Parse(e.Args);
            AssertDeclared(e.Name, e.Network, args.RootElement);
            made.Add(e.Name);
        }

        // The simulator's own events, as it posts them at a run's start: no game made them, so no version or profile.
        var simulator = EventLineReader.Read(Encoding.UTF8.GetBytes(Brickfall.Simulator.ModelAnnouncement.Lines(new Brickfall.Simulator.SimulationSettings())), DateTime.UtcNow);
        Assert.Null(simulator.Error);
        foreach (var e in simulator.Events)
        {
            using var args = JsonDocument.Parse(e.Args);
            AssertDeclared(e.Name, e.Network, args.RootElement);
            made.Add(e.Name);
        }

        Assert.Equal(AnalyticsEvents.All.Select(e => e.Name).Order(StringComparer.Ordinal), made.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("resumed", true, null)]
    [InlineData("resumed", 1, "game_start.resumed is Boolean, not Int32")]
    [InlineData("floor", "10", "floor_reached.floor is Integer, not String")]
    public void A_sender_that_hands_an_argument_of_another_type_is_stopped_at_once(string arg, object value, string? problem)
    {
        var spec = AnalyticsEvents.All.First(e => e.Args.Count > 0 && e.Args[0].Name == arg);
        // The event's other arguments as their types take them, so only the first one can be refused.
        object?[] values = [value, .. spec.Args.Skip(1).Select(a => a.Type switch
        {
            EventArgType.Text => (object)"g1",
            EventArgType.Integer => 1,
            EventArgType.Number => 1.5,
            _ => true,
        })];
        if (problem is null)
        {
            Assert.Equal(value, spec.Values(values)[arg]);
            return;
        }
        Assert.Equal(problem, Assert.Throws<ArgumentException>(() => spec.Values(values)).Message);
    }

    [Fact]
    public void Names_are_declared_once()
    {
        Assert.Equal(AnalyticsEvents.All.Count, AnalyticsEvents.All.Select(e => e.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(AnalyticsEvents.All, e => Assert.Same(e, AnalyticsEvents.Find(e.Name)));
    }

    private static void AssertDeclared(string name, string network, JsonElement args)
    {
        var spec = AnalyticsEvents.Find(name);
        Assert.True(spec is not null, $"'{name}' is sent but not declared");
        Assert.Equal(spec.NamesNetwork, network.Length > 0);
        Assert.Equal(spec.Args.Select(a => a.Name).Order(StringComparer.Ordinal), args.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        foreach (var arg in spec.Args)
        {
            var value = args.GetProperty(arg.Name);
            var kind = arg.Type switch
            {
                EventArgType.Text => JsonValueKind.String,
                EventArgType.Integer or EventArgType.Number => JsonValueKind.Number,
                _ => value.ValueKind is JsonValueKind.True ? JsonValueKind.True : JsonValueKind.False,
            };
            Assert.True(value.ValueKind == kind, $"{name}.{arg.Name} is declared {arg.Type} but sent as {value.ValueKind}");
            if (arg.Type == EventArgType.Integer) Assert.True(value.TryGetInt64(out _), $"{name}.{arg.Name} is declared Integer but sent as {value}");
        }
    }

    /// <summary>What the game, the phone's SDK, its store and the sandbox networks send, each through its own door.</summary>
    private static List<JsonElement> PhoneEvents()
    {
        using var f = new AdsFixture(recordAnalytics: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        using var analytics = new PhoneAnalyticsScope(f.DataPath, f.Clock, gameVersion: Version);

        f.Sdk.ReportGameStart(resumed: false, "g1");
        f.Sdk.ReportFloorReached(10, "g1");
        f.Sdk.ReportGameOver(12, "g1");
        f.Sdk.ReportContinue("coins");
        f.Sdk.ReportPromoShown("com.example.other");
        f.Sdk.ReportPromoCollected("com.example.other", 200);
        Assert.True(EmulatedStore.TryOpen("market://details?id=com.example.other&referrer=utm_source%3Dmore"));
        EmulatedStore.Install();
        EmulatedStore.Back();
        AdShowReport.Impression("AdMob", AdKind.Banner, new AdRevenue(1200, "USD", "estimated"));
        AdShowReport.Click("AdMob", AdKind.Banner);
        AdShowReport.Reward("Vungle");
        AdShowReport.CloseEarly("Vungle");
        f.Sdk.OnPause();
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Sdk.OnResume();
        var events = analytics.AllEvents();
        analytics.Dispose();
        return [.. events, .. QuarantineEvents(f.DataPath)];
    }

    /// <summary>What the phone reports when the collector refuses a line: sent with the next batch.</summary>
    private static List<JsonElement> QuarantineEvents(string dataPath)
    {
        var folder = Path.Combine(dataPath, "refusing");
        var poster = new RefusingPoster();
        Brickfall.Phone.Analytics.DeviceAnalytics.Start(new Brickfall.Phone.Analytics.DeviceAnalyticsSettings(folder)
        {
            Poster = poster,
            GameVersion = Version,
            SendInterval = TimeSpan.FromMilliseconds(20),
        });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!poster.Lines.Any(l => l.Contains(AnalyticsEvents.OutboxQuarantined.Name, StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        Brickfall.Phone.Analytics.DeviceAnalytics.Stop(TimeSpan.FromSeconds(10));
        return poster.Lines.Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty(EventFields.Name).GetString() == AnalyticsEvents.OutboxQuarantined.Name).ToList();
    }

    /// <summary>Refuses the first line of the first batch, as the collector does a line it cannot read, and takes the rest.</summary>
    private sealed class RefusingPoster : Brickfall.Phone.Analytics.IBatchPoster
    {
        private bool _refused;

        public System.Collections.Concurrent.ConcurrentQueue<string> Lines { get; } = new();

        public Brickfall.Phone.Analytics.PostOutcome Post(ReadOnlyMemory<byte> ndjson, int events, CancellationToken cancel)
        {
            if (!_refused)
            {
                _refused = true;
                return new(Brickfall.Phone.Analytics.PostResult.Refused, "400", 1, "test refusal");
            }
            foreach (var line in Encoding.UTF8.GetString(ndjson.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries)) Lines.Enqueue(line);
            return new(Brickfall.Phone.Analytics.PostResult.Committed, "200");
        }

        public void Dispose()
        {
        }
    }

    /// <summary>What the ad server records of a request that filled and one that did not.</summary>
    private static async Task<List<AnalyticsEvent>> AdServerEvents()
    {
        await using var store = await DuckDbAnalyticsStore.OpenAsync(null);
        await using var recorder = new AdFillRecorder(store, NullLogger.Instance);
        var query = new QueryCollection(new Dictionary<string, StringValues>
        {
            ["install"] = Guid.NewGuid().ToString(),
            ["session"] = Guid.NewGuid().ToString(),
            ["version"] = Version,
            ["profile"] = EventFields.Profiles.Phone,
        });
        await recorder.RecordAsync("admob", "banner", "unit-1", 1, true, query, default);
        await recorder.RecordAsync("admob", "banner", "unit-1", 2, false, query, default);
        var experiment = new Brickfall.Services.Experiments.Experiment(
            new Brickfall.Services.Experiments.ExperimentDefinition("reward", [new("control", 1), new("more", 1)]), Brickfall.Services.Experiments.ExperimentStatus.Running);
        await new Brickfall.Services.Experiments.EnrolmentRecorder(store, NullLogger.Instance).RecordAsync(query["install"]!, [new(experiment, experiment.Definition.Variants[1])], query, default);
        var rows = await store.QueryAsync(StoredEventsSelect, [], default);
        return rows.Select(r => new AnalyticsEvent(Guid.Parse((string)r[0]!), (string)r[1]!, null, (string)r[2]!, (DateTime)r[3]!, (string)r[4]!, (string)r[5]!,
            (string)r[6]!, (string)r[7]!, (string)r[8]!, false, (string)r[9]!, (string)r[10]!)).ToList();
    }

    private const string StoredEventsSelect = "SELECT id, install, session, time, name, network, kind, run, args, version, profile FROM events ORDER BY name";
}
