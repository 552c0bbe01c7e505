using System.Globalization;
using System.Text.Json;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>What impressions paid, as both stores keep it beside their counts.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RevenueStoreTests(PostgresClusterHolder postgres)
{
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
