using System.Globalization;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>What impressions paid, as both stores keep it beside their counts.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RevenueStoreTests(PostgresClusterHolder postgres)
{
    private static readonly DateOnly From = DateOnly.FromDateTime(SamplePopulation.FirstDay);

    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Revenue_per_network_and_kind_and_per_install_equals_the_impressions_prices_summed_from_raw_events(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var random = new Random(5);
        var events = SamplePopulation.Make(seed: 9, installs: 30, eventsPerInstall: 60).Select(e => e.Name != "ad_impression" ? e : e with
        {
            // Some impressions carry no price, a price in another currency or a broken one: none of them is revenue.
            Args = random.Next(10) switch
            {
                0 => "{}",
                1 => """{"value_micros":5000,"currency":"EUR","precision":"estimated"}""",
                2 => """{"value_micros":-3,"currency":"USD"}""",
                _ => $$"""{"value_micros":{{random.Next(1, 40_000)}},"currency":"USD","precision":"estimated"}""",
            },
        }).ToList();
        await s.Store.CommitAsync(events.Take(700).ToList(), default);
        await s.Store.CommitAsync(events, default);

        var raw = await s.Store.QueryAsync("SELECT network, kind, install, args FROM events WHERE name = 'ad_impression'", [], default);
        var paid = raw.Select(r => (Network: (string)r[0]!, Kind: (string)r[1]!, Install: (string)r[2]!, Micros: Micros((string)r[3]!))).ToList();
        Assert.Contains(paid, p => p.Micros == 0);
        Assert.True(paid.Sum(p => p.Micros) > 0);

        var byNetwork = await s.Store.QueryAsync(
            "SELECT arg, sum(count)::BIGINT, sum(total) FROM arg_counts WHERE name = 'ad_impression' GROUP BY arg ORDER BY arg", [], default);
        var expected = paid.GroupBy(p => p.Network + "/" + p.Kind).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new object?[] { g.Key, (long)g.Count(), (double)g.Sum(p => p.Micros) });
        Assert.Equal(expected, byNetwork);

        // The console's money figures say the same, per network and kind and in all.
        var money = (await new ConsoleFigureReader(s.Store).ReadAsync(new FigureRange(From, From.AddDays(30), null), default)).Money!;
        Assert.Equal("sandbox prices", money.Prices);
        Assert.Equal(paid.GroupBy(p => (p.Network, p.Kind)).OrderBy(g => g.Key.Network, StringComparer.Ordinal).ThenBy(g => g.Key.Kind, StringComparer.Ordinal)
            .Select(g => (g.Key.Network, g.Key.Kind, (long)g.Count(), Math.Round(g.Sum(p => p.Micros) / 1e6, 6))),
            money.Networks.Select(n => (n.Network, n.Kind, n.Impressions, Math.Round(n.Revenue, 6))));
        Assert.Equal(paid.Sum(p => p.Micros) / 1e6, money.Revenue, 6);
        Assert.Equal(money.Revenue, money.RevenueByDay.Sum(), 6);
        Assert.Equal(money.Revenue / paid.Count * 1000, money.Ecpm!.Value, 6);
        // Every cohort's revenue through day 30 adds up to what its installs' impressions paid (the sample spans a week).
        var firstDay = events.Where(e => e.Install.Length > 0).GroupBy(e => e.Install).ToDictionary(g => g.Key, g => g.Min(e => e.Day));
        foreach (var cohort in money.Cohorts.Where(c => c.Day30 is not null))
        {
            var installs = firstDay.Where(f => f.Value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) == cohort.Cohort).Select(f => f.Key).ToHashSet();
            Assert.Equal(paid.Where(p => installs.Contains(p.Install)).Sum(p => p.Micros) / 1e6 / installs.Count, cohort.Day30!.Value, 6);
        }

        var byInstall = await s.Store.QueryAsync(
            "SELECT install, sum(impressions)::BIGINT, sum(value_micros)::BIGINT FROM player_days GROUP BY install HAVING sum(impressions) > 0 ORDER BY install", [], default);
        Assert.Equal(paid.GroupBy(p => p.Install).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => new object?[] { g.Key, (long)g.Count(), g.Sum(p => p.Micros) }), byInstall);
    }

    // Read apart from the store's own rule: whole micros in USD, not negative.
    private static long Micros(string args)
    {
        using var doc = JsonDocument.Parse(args);
        var root = doc.RootElement;
        var usd = !root.TryGetProperty("currency", out var c) || c.GetString() == "USD";
        return usd && root.TryGetProperty("value_micros", out var v) && long.Parse(v.GetRawText(), CultureInfo.InvariantCulture) is var m and >= 0 ? m : 0;
    }
}
