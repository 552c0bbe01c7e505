using Brickfall.Services.Analytics;
using Brickfall.Services.Experiments;
using Brickfall.Tests.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Experiments;

/// <summary>What an experiment's results are read from, the same on both stores: who was enrolled in which variant and when, and each enrolled install's days.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ExperimentReadsStoreTests(PostgresClusterHolder postgres)
{
    private static readonly DateTime Day1 = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Day2 = Day1.AddDays(1);
    private static readonly DateTime Day3 = Day1.AddDays(2);

    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    private static AnalyticsEvent Enrolled(string install, DateTime t, string experiment, string variant, string run = "r1") =>
        SamplePopulation.Event(install, null, "s", t, "experiment_enrolled", run: run, args: $$"""{"experiment":"{{experiment}}","variant":"{{variant}}"}""");

    private static AnalyticsEvent Session(string install, DateTime t, string run = "r1") => SamplePopulation.Event(install, 1, "s", t, "session_start", run: run, args: "{}");

    private static AnalyticsEvent Shown(string install, DateTime t, string network, long micros) =>
        SamplePopulation.Event(install, 2, "s", t, "ad_impression", network, "banner", "r1", $$"""{"value_micros":{{micros}},"currency":"USD","precision":"estimated"}""");

    private static AnalyticsEvent Asked(string install, DateTime t, string name) => SamplePopulation.Event(install, null, "s", t, name, "admob", "banner", "r1", "{}");

    /// <summary>
    /// "a1" is handed variant a on days 1 and 2 and plays both; "b1" variant b on day 2; "mixed" is handed a on day 1,
    /// then (a fault) b on day 3, and counts in a; "elsewhere" only takes part in another experiment; "other-run" is
    /// in the experiment under another run; an enrolment without an install is no install.
    /// </summary>
    private static List<AnalyticsEvent> Fixture() =>
    [
        Enrolled("a1", Day1, "exp", "a"), Enrolled("a1", Day2, "exp", "a"),
        Session("a1", Day1), Session("a1", Day1.AddHours(3)), Session("a1", Day2),
        Shown("a1", Day1.AddMinutes(1), "admob", 1_000), Shown("a1", Day1.AddMinutes(2), "admob", 2_000), Shown("a1", Day2.AddMinutes(1), "facebook", 5_000),
        Asked("a1", Day1, "ad_request"), Asked("a1", Day1, "ad_request"), Asked("a1", Day1, "ad_request"), Asked("a1", Day1, "ad_fill"), Asked("a1", Day1, "ad_fill"),
        Enrolled("b1", Day2, "exp", "b"), Enrolled("b1", Day2, "other", "x"), Session("b1", Day2),
        Enrolled("mixed", Day3, "exp", "b"), Enrolled("mixed", Day1, "exp", "a"), Session("mixed", Day3),
        Enrolled("elsewhere", Day1, "other", "x"), Session("elsewhere", Day1),
        Enrolled("other-run", Day1, "exp", "b", run: "r2"), Session("other-run", Day1, run: "r2"),
        Enrolled("", Day1, "exp", "a"),
    ];

    private static string Describe(EnrolledInstall i) =>
        $"{i.Install} {i.Variant} {i.FirstDay:MM-dd}..{i.LastDay:MM-dd}: " + string.Join("; ", i.Days.OrderBy(d => d.Key).Select(d =>
            $"{d.Key:MM-dd} sessions {d.Value.Sessions} micros {d.Value.ValueMicros} shown " +
            string.Join(",", d.Value.ImpressionsByNetwork.OrderBy(n => n.Key, StringComparer.Ordinal).Select(n => $"{n.Key}={n.Value}")) + " asked " +
            string.Join(",", d.Value.RequestsByNetwork.OrderBy(n => n.Key, StringComparer.Ordinal).Select(n => $"{n.Key}={n.Value.Requests}/{n.Value.Fills}"))));

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Each_enrolled_install_is_read_in_its_first_variant_with_its_days_of_the_run(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        await s.Store.CommitAsync(Fixture(), default);

        Assert.Equal(
        [
            "a1 a 12-01..12-02: 12-01 sessions 2 micros 3000 shown admob=2 asked admob=3/2; 12-02 sessions 1 micros 5000 shown facebook=1 asked ",
            "b1 b 12-02..12-02: 12-02 sessions 1 micros 0 shown  asked ",
            "mixed a 12-01..12-01: 12-03 sessions 1 micros 0 shown  asked ",
        ], (await ExperimentReads.ReadAsync(s.Store, "exp", "r1", default)).Select(Describe));
        // Every run: the install of the other run joins.
        Assert.Equal(["a1", "b1", "mixed", "other-run"], (await ExperimentReads.ReadAsync(s.Store, "exp", null, default)).Select(i => i.Install));
        Assert.Equal(["b1 x", "elsewhere x"], (await ExperimentReads.ReadAsync(s.Store, "other", "r1", default)).Select(i => $"{i.Install} {i.Variant}"));
        Assert.Empty(await ExperimentReads.ReadAsync(s.Store, "nosuch", "r1", default));
    }
}
